namespace Sightline.LevelBuilder.Tests;
