using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("StartInit.Tests")]
