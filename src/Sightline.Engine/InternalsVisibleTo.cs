using System.Runtime.CompilerServices;

// The fuzzing tool reads templates and scenes from text, as the resource loader does.
[assembly: InternalsVisibleTo("Sightline.Fuzz")]

// The engine's own shape overlap test is checked against the physics library's.
[assembly: InternalsVisibleTo("Sightline.Engine.Tests")]
