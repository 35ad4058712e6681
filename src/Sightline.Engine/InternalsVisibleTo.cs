using System.Runtime.CompilerServices;

// The fuzzing tool reads templates and scenes from text, as the resource loader does.
[assembly: InternalsVisibleTo("Sightline.Fuzz")]
