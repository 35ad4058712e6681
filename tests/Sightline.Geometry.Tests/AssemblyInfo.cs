namespace Sightline.Geometry.Tests;
