Console.WriteLine("usage: Smashyard.Bench <scenario>");
