using System.Runtime.CompilerServices;

// The bench drives the renderer and its test scene directly; the desktop's tests reach its pure parts.
[assembly: InternalsVisibleTo("Stillwend.Bench")]
[assembly: InternalsVisibleTo("Stillwend.Desktop.Tests")]
