using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Fretwork.EndToEnd.Tests")]
