namespace Sightline.Backend.Tests;
