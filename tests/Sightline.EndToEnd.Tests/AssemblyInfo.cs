namespace Sightline.EndToEnd.Tests;
