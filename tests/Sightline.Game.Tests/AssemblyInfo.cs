namespace Sightline.Game.Tests;
