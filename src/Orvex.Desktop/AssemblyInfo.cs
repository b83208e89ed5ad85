using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Orvex.Desktop.Tests")]
