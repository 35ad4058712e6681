using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Sightline.Geometry.Tests")]
