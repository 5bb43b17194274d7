// Failed tests show the steps their games took (see TrailTestFramework).
[assembly: Xunit.TestFramework("Smashyard.Engine.Testing.TrailTestFramework", "Smashyard.Engine.Testing")]
