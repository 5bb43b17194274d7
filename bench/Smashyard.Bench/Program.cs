using Smashyard.Bench;

if (args.Length > 0 && args[0] == new RenderScenario().Name) return new RenderScenario().Run(args[1..]);
Console.WriteLine("usage: Smashyard.Bench <scenario> (render)");
return 1;
