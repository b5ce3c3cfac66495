using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tarn.Tests")]
