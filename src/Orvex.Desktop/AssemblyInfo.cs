using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Orvex.Desktop.Tests")]
[assembly: InternalsVisibleTo("Orvex.Desktop.Benchmarks")]
