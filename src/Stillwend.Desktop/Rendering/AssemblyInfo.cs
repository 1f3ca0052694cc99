using System.Runtime.CompilerServices;

// The bench drives the renderer and its test scene directly.
[assembly: InternalsVisibleTo("Stillwend.Bench")]
