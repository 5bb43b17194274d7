Console.WriteLine("Smashyard room server: not built yet.");
