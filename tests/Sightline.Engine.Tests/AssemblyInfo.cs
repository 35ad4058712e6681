namespace Sightline.Engine.Tests;
