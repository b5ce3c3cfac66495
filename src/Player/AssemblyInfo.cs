using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Player.Tests")]
