/*
 * Checks the level builder from source text to shipped files. LevelSourceParser reads the text,
 * LevelBuild.WithLook adds a look where one is named, and LevelCompiler turns the result into
 * navigation bytes and scene JSON, which LevelBuild writes and ShippedConfig lists. Many tests
 * edit one piece of the Room or Pocketed text, so their expected lines, columns and cell numbers
 * depend on its exact layout. One test compares a fresh build with the committed assets, so a
 * change in the compiler's output calls for rebuilding them; the tests that write files use
 * temporary folders.
 */
using Sightline.Game.App;
using Sightline.Game.Foundation.Records;
using Sightline.Geometry;
using Sightline.Geometry.Serialization;
using Sightline.Geometry.Visibility;
using Sightline.LevelBuilder.Bots;
using Sightline.LevelBuilder.Build;
using Sightline.LevelBuilder.Source;

namespace Sightline.LevelBuilder.Tests;

public sealed class BuilderTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Above the
    /// drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sightline.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Sightline.sln not found above the test folder.");
    }

    [Fact]
    public void RebuildingTheShippedLevelsReproducesTheCommittedFilesByteForByte()
    {
        string root = RepoRoot();
        List<CompiledLevel> levels = LevelBuild.CompileAll(Path.Combine(root, "levels"));
        // Without this check an empty levels folder would pass, as the loop would compare nothing.
        Assert.NotEmpty(levels);
        string assets = Path.Combine(root, "assets");
        foreach (CompiledLevel level in levels)
        {
            string data = LevelBuild.DataPath(assets, level);
            string scene = LevelBuild.ScenePath(assets, level);
            Assert.True(File.Exists(data), $"{data} is missing: run the level builder");
            // The build is kept in memory and only compared, so a stale file stays as it is until
            // the level builder is run. The scene is compared as exact text, so even a change of
            // line endings counts as stale.
            Assert.True(level.Data.AsSpan().SequenceEqual(File.ReadAllBytes(data)), $"{data} is stale: run the level builder");
            Assert.True(File.ReadAllText(scene) == level.SceneJson, $"{scene} is stale: run the level builder");
        }
    }

    private const string Room = """
        name: room
        scene: Room
        map:
        ######
        #....#
        #.##.#
        #....#
        ######
        end
        player: 1.5 1.5
        entry: 1.5 3.5
        exit: 4.5 3.5 facing=180
        enemy: grunt 4.5 1.5 level=2 behaviour=patrol
        pickup: coin 2.5 3.5
        """;

    [Fact]
    public void TheReportGivesEachLevelItsSizeEnemiesPickupsAndTheBotsWins()
    {
        var room = LevelCompiler.Compile(LevelSourceParser.Parse("room.level", Room));
        var twoGuards = LevelCompiler.Compile(LevelSourceParser.Parse("hall.level",
            Room.Replace("name: room", "name: hall") + "\nenemy: scout 3.5 3.5"));
        // Rows follow the list of names, not the order of the compiled levels. Without a table the
        // bots' columns are left out.
        var plain = BotReport.Levels([room, twoGuards], ["hall", "room"], null).Split('\n');
        Assert.Matches(@"^hall +6x5 +2 +1$", plain[1]);
        Assert.Matches(@"^room +6x5 +1 +1$", plain[2]);

        // With a table each bot gets a column of wins over attempts, and a level it never played
        // shows a dash.
        var attempts = new List<BotAttempt> { new("naive", "room", 1, true), new("naive", "room", 2, false), new("skilled", "room", 1, true) };
        var lines = BotReport.Levels([room, twoGuards], ["room", "hall"], new BotTable(["room", "hall"], BotReport.Bots, attempts)).Split('\n');
        Assert.Matches(@"^level +size +enemies +pickups +idle +naive +skilled$", lines[0]);
        Assert.Matches(@"^room +6x5 +1 +1 +- +1/2 +1/1$", lines[1]);
        Assert.Matches(@"^hall +6x5 +2 +1 +- +- +-$", lines[2]);
    }

    [Fact]
    public void ASourceBuildsIntoDataTheGameCanRead()
    {
        LevelSource source = LevelSourceParser.Parse("room.level", Room);
        Assert.Equal((6, 5), (source.Width, source.Height));
        // Blocked is indexed by x and then y; cell (1, 2) is the floor left of the middle block.
        Assert.True(source.Blocked[2, 2] && source.Blocked[3, 2] && !source.Blocked[1, 2]);
        CompiledLevel level = LevelCompiler.Compile(source);

        var data = LevelNavigationData.Read("room", level.Data);
        Assert.Equal("Room", data.SceneName);
        // Border cells plus the two in the middle, as x + y * width.
        Assert.Equal(6 + 6 + 3 * 2 + 2, data.BlockedCells.Length);
        Assert.Contains(2 + 2 * 6, data.BlockedCells);

        // Round the middle block from one side to the other: the walk keeps the radius off the walls.
        var path = new List<Vec2>();
        var pf = data.PathFinder;
        pf.FindPath(path, new Vec2(1.5f, 2.5f), new Vec2(4.5f, 2.5f), new Geometry.Navigation.PathFinderData(pf.GetPoints(), pf.GetSourceIndex(), pf.GetTargetIndex()));
        // Three points are one end of the walk at index 0 and two turns round the block. Both ends
        // have y = 2.5, which would fail the next check, so the other end is not in the list. The
        // turns must lie at y = 1.6 or lower, or at 3.4 or higher.
        Assert.Equal(3, path.Count);
        Assert.All(path.Skip(1), p => Assert.True(p.y <= 2 - 0.4f + 1e-4f || p.y >= 3 + 0.4f - 1e-4f));

        // Sight is cut by the walls as they are, not grown.
        var arcs = new List<VisibleArc>();
        // From (2.5, 1.5) looking along +y, the block begins at y = 2, a distance of 0.5, which
        // the two targets straddle. Were sight cut by walls grown by 0.4, it would end after 0.1.
        data.VisibilityChecker.GetVisibility(new Vec2(2.5f, 1.5f), arcs);
        Assert.True(ViewCone.IsInView(arcs, new Vec2(2.5f, 1.5f), 10f, 90f, 0.49f));
        Assert.False(ViewCone.IsInView(arcs, new Vec2(2.5f, 1.5f), 10f, 90f, 0.51f));
    }

    [Fact]
    public void WallsAreOneUnionWoundWithTheWallOnTheLeft()
    {
        LevelSource source = LevelSourceParser.Parse("room.level", Room);
        var walls = WallBuilder.ToPolygons(WallBuilder.Union(source));
        // The border ring (outer loop and its hole) and the middle block.
        Assert.Equal(3, walls.Count);
        Assert.All(walls, w => Assert.True(w.Count >= 3));
        // Cells merged along a row leave no vertex in the middle of a straight edge.
        Assert.Equal(new[] { 4, 4, 4 }, walls.Select(w => w.Count).OrderBy(c => c));
        var areas = walls.Select(SignedArea).OrderBy(a => a).ToList();
        // The sign gives the winding. The outer loop is 6 x 5 = 30 and the middle block 2 x 1 = 2,
        // both counter-clockwise, while the ring's hole runs clockwise round the 4 x 3 floor and
        // gives -12.
        Assert.Equal(new[] { -12.0, 2.0, 30.0 }, areas.Select(a => Math.Round(a, 3)));
        var grown = WallBuilder.ToPolygons(WallBuilder.Grow(WallBuilder.Union(source), 0.4));
        Assert.Equal(3, grown.Count);
        // The middle block grown by 0.4 on every side.
        Assert.Contains(grown, g => Math.Abs(SignedArea(g) - 2.8 * 1.8) < 1e-3);
    }

    /// <summary>
    /// Shoelace sum: positive for a counter-clockwise loop, negative for a clockwise one. The
    /// modulo joins the last point to the first, and the casts make the products in double so that
    /// float rounding doesn't build up.
    /// </summary>
    private static double SignedArea(IReadOnlyList<Vec2> poly)
    {
        double a = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            Vec2 p = poly[i], q = poly[(i + 1) % poly.Count];
            a += (double)p.x * q.y - (double)q.x * p.y;
        }
        return a / 2;
    }

    [Fact]
    public void ExtraWallsJoinTheUnionAndBlockTheCellsTheyCover()
    {
        // The extra wall fills cell (3, 3), between the top of the middle block at y = 3 and the
        // border at y = 4. It takes the place of the pickup, which is optional.
        string text = Room.Replace("pickup: coin 2.5 3.5", "wall: 3 3, 4 3, 4 4, 3 4");
        LevelSource source = LevelSourceParser.Parse("room.level", text);
        Assert.Contains(3 + 3 * 6, LevelCompiler.BlockedCells(source));
        // The square ties the middle block to the border ring: two loops, the hole 12 - 2 - 1 cells.
        var walls = WallBuilder.ToPolygons(WallBuilder.Union(source));
        Assert.Equal(2, walls.Count);
        Assert.Equal(-9.0, Math.Round(walls.Select(SignedArea).Min(), 3));
    }

    /// <summary>
    /// The column points at the offending value, or at the start of the line for an unknown key. In
    /// "enemy: grunt 2.5 2.5" the position begins at column 14; in the row that is too wide, column
    /// 7 is the first extra cell. A missing player has no place of its own and is reported at the
    /// last line, 13 once the player's line is gone.
    /// </summary>
    [Theory]
    [InlineData("map:", "map: x", 3, 6, "map starts")]
    [InlineData("#....#\n#.##.#", "#..x.#\n#.##.#", 5, 4, "unknown map symbol 'x'")]
    [InlineData("player: 1.5 1.5\n", "", 13, 1, "no player")]
    [InlineData("enemy: grunt 4.5 1.5", "enemy: grunt 2.5 2.5", 13, 14, "blocked cell")]
    [InlineData("entry: 1.5 3.5", "entry: 7.5 3.5", 11, 8, "outside the 6 x 5 grid")]
    [InlineData("level=2", "level=zero", 13, 28, "whole number")]
    [InlineData("pickup: coin", "bonus: coin", 14, 1, "unknown key \"bonus\"")]
    [InlineData("exit: 4.5 3.5 facing=180", "exit: 4.5 3.5 facing=north", 12, 22, "\"north\" is not a number")]
    [InlineData("name: room", "name: ../room", 1, 7, "not a valid name")]
    [InlineData("#.##.#", "#.##.##", 6, 7, "7 cells wide")]
    [InlineData("pickup: coin 2.5 3.5", "wall: 1 1, 2 2", 14, 6, "at least three points")]
    public void BrokenSourcesNameTheFileLineAndColumn(string find, string replace, int line, int column, string reason)
    {
        // Replace does nothing when the text isn't found, so this check shows that the case really
        // breaks the source. The patterns with \n also need this source file saved with plain line
        // feeds, since a raw string takes its line breaks from the file.
        Assert.Contains(find, Room);
        var e = Assert.Throws<LevelSourceException>(() => LevelSourceParser.Parse("room.level", Room.Replace(find, replace)));
        Assert.Equal("room.level", e.File);
        Assert.Contains(reason, e.Reason);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.StartsWith($"room.level:{line}:{column}: ", e.Message);
    }

    // The room with its right column cut off by a wall line: the pocket at column 4, rows 1 to 3.
    private const string Pocketed = """
        name: pocket
        scene: Pocket
        map:
        #######
        #..#..#
        #..#..#
        #..#..#
        #######
        end
        player: 1.5 1.5
        entry: 1.5 3.5
        exit: 2.5 3.5 facing=180
        """;

    [Theory]
    [InlineData("", 5, 5, "the floor cell (column 4, row 3) cannot be reached")]
    [InlineData("enemy: grunt 5.5 2.5", 13, 14, "the enemy \"grunt\" at (5.5, 2.5) cannot be reached")]
    [InlineData("pickup: coin 4.5 1.5", 13, 14, "the pickup \"coin\" at (4.5, 1.5) cannot be reached")]
    [InlineData("exit: 4.5 3.5", 12, 7, "the exit elevator at (4.5, 3.5) cannot be reached")]
    public void UnreachablePlacesStopTheBuildAtTheirLineAndColumn(string line, int lineNo, int column, string reason)
    {
        // A placement the walker can't get to is named first; else the pocket's first floor cell, top line first.
        string text = line.StartsWith("exit:", StringComparison.Ordinal)
            ? Pocketed.Replace("exit: 2.5 3.5 facing=180", line)
            : Pocketed + "\n" + line;
        var e = Assert.Throws<LevelSourceException>(() => LevelCompiler.Compile(LevelSourceParser.Parse("pocket.level", text)));
        Assert.Contains(reason, e.Reason);
        Assert.Equal((lineNo, column), (e.Line, e.Column));
    }

    [Fact]
    public void AFloorReachedOnlyCornerToCornerIsAFault()
    {
        // The walker's body can't squeeze between two wall cells that touch at a corner.
        string text = Pocketed.Replace("#..#..#\n#..#..#\n#..#..#", "#..#..#\n#...###\n#..#..#");
        var e = Assert.Throws<LevelSourceException>(() => LevelCompiler.Compile(LevelSourceParser.Parse("pocket.level", text)));
        Assert.Contains("the floor cell (column 4, row 3)", e.Reason);
        // The counterpart that must compile: a doorway one cell wide leaves 1 - 2 * 0.4 = 0.2 for
        // the walker's centre, so the pocket can be reached. An exception here would fail the
        // test.
        LevelCompiler.Compile(LevelSourceParser.Parse("pocket.level", Pocketed.Replace("#..#..#\n#..#..#\n#..#..#", "#..#..#\n#.....#\n#..#..#")));
    }

    [Theory]
    [InlineData("1e20")]
    [InlineData("-3e10")]
    public void AHugeFacingIsBroughtIntoOneTurn(string facing)
    {
        LevelSource source = LevelSourceParser.Parse("room.level", Room.Replace("player: 1.5 1.5", "player: 1.5 1.5 facing=" + facing));
        // The upper bound is the largest float below 360, so a facing of 360 itself is refused.
        // The negative case matters because a remainder in C# keeps the sign of the number
        // divided, and must be lifted into the turn.
        Assert.InRange(source.Player.Facing, 0f, 359.99997f);
    }

    [Fact]
    public void ThePlacementsAndWallsGoIntoTheScene()
    {
        CompiledLevel level = LevelCompiler.Compile(LevelSourceParser.Parse("room.level", Room));
        using var doc = System.Text.Json.JsonDocument.Parse(level.SceneJson);
        // Single also checks that the scene has just one root object, with the rest hanging below
        // it.
        var levelObject = doc.RootElement.GetProperty("objects").EnumerateArray().Single();
        Assert.Equal("Level", levelObject.GetProperty("name").GetString());
        var children = levelObject.GetProperty("children").EnumerateArray().ToList();
        // Fails if the name is missing or occurs twice, so a lookup doubles as a check that the
        // child is unique.
        System.Text.Json.JsonElement Child(string name) => children.Single(o => o.GetProperty("name").GetString() == name);
        string TypeOf(System.Text.Json.JsonElement o) => o.GetProperty("components")[0].GetProperty("type").GetString()!;

        // The order of the components is part of what is tested: the level comes first and the
        // ground second.
        var components = levelObject.GetProperty("components");
        Assert.Equal(SceneWriter.LEVEL, components[0].GetProperty("type").GetString());
        var fields = components[0].GetProperty("fields");
        Assert.Equal(6, fields.GetProperty("width").GetInt32());
        Assert.Equal(0.4f, fields.GetProperty("radius").GetSingle());
        foreach (var (field, target) in new[] { ("playerPlacement", "Player"), ("enemyPlacements", "Enemies"), ("pickupPlacements", "Pickups"),
                     ("objectRoot", "Objects"), ("blockRoot", "Walls"), ("elevatorIn", "EntryElevator"), ("elevatorOut", "ExitElevator") })
        {
            Assert.Equal(target, fields.GetProperty(field).GetProperty("$ref").GetString());
            Child(target); // the reference points at a child that exists
        }
        var ground = components[1];
        Assert.Equal(SceneWriter.GROUND, ground.GetProperty("type").GetString());
        Assert.True(ground.GetProperty("fields").GetProperty("isTrigger").GetBoolean());

        // An enemy placement is named after its template and carries its overrides.
        var enemy = Child("Enemies").GetProperty("children").EnumerateArray().Single();
        Assert.Equal("grunt", enemy.GetProperty("name").GetString());
        // The source's y becomes the scene's z, and the height between them is 0.
        Assert.Equal(new[] { 4.5f, 0f, 1.5f }, enemy.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(SceneWriter.ENEMY_LEVEL, TypeOf(enemy));
        Assert.Equal(2, enemy.GetProperty("components")[0].GetProperty("fields").GetProperty("level").GetInt32());
        Assert.Equal("coin", Child("Pickups").GetProperty("children")[0].GetProperty("name").GetString());

        var exit = Child("ExitElevator");
        Assert.Equal(SceneWriter.ELEVATOR_TEMPLATE, exit.GetProperty("template").GetString());
        Assert.Equal(270f, exit.GetProperty("rotation")[1].GetSingle()); // facing 180 (-x) is yaw 270
        var walls = Child("Walls").GetProperty("children").EnumerateArray().ToList();
        // One mesh per wall loop: the ring's outer loop, its hole and the middle block.
        Assert.Equal(3, walls.Count(w => TypeOf(w) == SceneWriter.WALL_MESH));
        // The top and bottom rows are one run each, the three rows between have a run at either
        // end, and the middle block adds one, which makes 9.
        Assert.Equal(2 + 3 * 2 + 1, walls.Count(w => TypeOf(w) == SceneWriter.WALL_BODY)); // one box per run of cells
    }

    [Fact]
    public void PropsStopWalkingAndSightButAreDrawnAsLowBoxesInTheLookOfTheLevel()
    {
        // The symbol o turns cell (3, 2) from wall into a prop and leaves (2, 2) as wall. The look
        // is only named here; WithLook attaches it from the dictionary by that name.
        string text = Room.Replace("#.##.#", "#.#o.#").Replace("scene: Room", "scene: Room\nlook: docks");
        var look = LevelLook.Parse("looks/docks.look", "floor_texture: Textures/floor_docks\nwall_color: #aabbcc\nprop_height: 0.7\nmusic: BGM_DOCKS\n");
        var source = LevelBuild.WithLook(LevelSourceParser.Parse("room.level", text), new Dictionary<string, LevelLook> { ["docks"] = look });
        Assert.True(source.Blocked[3, 2] && source.IsProp(3, 2) && !source.IsProp(2, 2));
        CompiledLevel level = LevelCompiler.Compile(source);
        // For walking, the prop counts as blocked like a wall: cell 3 + 2 * 6 = 15.
        Assert.Contains(3 + 2 * 6, LevelNavigationData.Read("room", level.Data).BlockedCells);

        using var doc = System.Text.Json.JsonDocument.Parse(level.SceneJson);
        var root = doc.RootElement.GetProperty("objects")[0];
        Assert.Equal("BGM_DOCKS", root.GetProperty("components")[0].GetProperty("fields").GetProperty("music").GetString());
        var children = root.GetProperty("children").EnumerateArray().ToList();
        var floor = children.Single(c => c.GetProperty("name").GetString() == "Floor").GetProperty("components")[0].GetProperty("fields");
        Assert.Equal("Textures/floor_docks", floor.GetProperty("floorTexture").GetString());
        Assert.Equal(new[] { 3 + 2 * 6 }, floor.GetProperty("lowCells").EnumerateArray().Select(e => e.GetInt32()));
        var walls = children.Single(c => c.GetProperty("name").GetString() == "Walls").GetProperty("children").EnumerateArray().ToList();
        var prop = walls.Single(w => w.GetProperty("name").GetString()!.StartsWith("Prop_", StringComparison.Ordinal)).GetProperty("components")[0].GetProperty("fields");
        Assert.Equal(0.7f, prop.GetProperty("height").GetSingle());
        Assert.True(prop.GetProperty("top").GetBoolean());
        // The walls are drawn without the prop: the middle block is one cell, not two.
        var wallMesh = walls.Where(w => w.GetProperty("name").GetString()!.StartsWith("Wall_", StringComparison.Ordinal))
            .Select(w => w.GetProperty("components")[0].GetProperty("fields")).ToList();
        // The look gave the colour in lower case; the scene holds it in capitals.
        Assert.All(wallMesh, w => Assert.Equal("#AABBCC", w.GetProperty("color").GetString()));
        // The remaining wall cell spans x from 2 to 3. If the prop were still merged into it, its
        // points would reach x = 4, and the border's loops are too wide to match.
        Assert.Contains(wallMesh, w => w.GetProperty("points").GetArrayLength() == 4
            && w.GetProperty("points").EnumerateArray().All(p => p[0].GetSingle() is >= 2 and <= 3));
    }

    /// <summary>
    /// An unknown or repeated key is reported at the key, a bad value where the value starts: in
    /// "floor_color: red" that is column 14. For a key given twice, the second line is the one
    /// named.
    /// </summary>
    [Theory]
    [InlineData("colour: #112233", 1, 1, "unknown key \"colour\"")]
    [InlineData("floor_color: red", 1, 14, "not a colour")]
    [InlineData("prop_height: 1.5", 1, 14, "at most 1")]
    [InlineData("wall_texture: ../secret", 1, 15, "not a resource path")]
    [InlineData("music: loud", 1, 8, "not a music id")]
    [InlineData("music: BGM_A\nmusic: BGM_B", 2, 1, "given twice")]
    public void BrokenLooksNameTheFileLineAndColumn(string text, int line, int column, string reason)
    {
        var e = Assert.Throws<LevelSourceException>(() => LevelLook.Parse("looks/x.look", text));
        Assert.Contains(reason, e.Reason);
        Assert.Equal(("looks/x.look", line, column), (e.File, e.Line, e.Column));
    }

    [Fact]
    public void ALevelNamingAMissingLookIsAFaultAtTheName()
    {
        var source = LevelSourceParser.Parse("room.level", Room.Replace("scene: Room", "scene: Room\nlook: moon"));
        var e = Assert.Throws<LevelSourceException>(() => LevelBuild.WithLook(source, new Dictionary<string, LevelLook>()));
        Assert.Equal((3, 7), (e.Line, e.Column));
        Assert.Contains("no look \"moon\"", e.Reason);
    }

    [Fact]
    public void TheCommandRebuildsEveryLevelIntoTheAssetsFolder()
    {
        string temp = Path.Combine(Path.GetTempPath(), "sightline-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, "levels"));
            File.WriteAllText(Path.Combine(temp, "levels", "room.level"), Room);
            var levels = LevelBuild.CompileAll(Path.Combine(temp, "levels"));
            // The assets folder doesn't exist yet, so writing has to create it and its subfolders.
            // The data file is called after the level's name, room, and the scene file after its
            // scene, Room.
            LevelBuild.WriteAll(levels, Path.Combine(temp, "assets"));
            Assert.True(File.Exists(Path.Combine(temp, "assets", "Levels", "room.bytes")));
            Assert.True(File.Exists(Path.Combine(temp, "assets", "Scenes", "Room.json")));
            ShippedConfig.Update(Path.Combine(temp, "assets"), levels.Select(l => l.Name));
            var config = NrbfRecordReader.Read<GameConfig>(File.ReadAllBytes(ShippedConfig.FilePath(Path.Combine(temp, "assets"))))!;
            // The test puts no configuration in place beforehand, and the one found after the
            // update carries the default id.
            Assert.Equal(ShippedConfig.DEFAULT_ID, config.cfgId);
            Assert.Equal(new[] { "room" }, config.levelsData);
            // No temporary file may be left behind by the writing, in the levels folder or the
            // assets.
            Assert.Empty(Directory.GetFiles(temp, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void TheShippedConfigurationGetsTheNewLevelListAndKeepsTheRest()
    {
        string temp = Path.Combine(Path.GetTempPath(), "sightline-config-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = ShippedConfig.FilePath(temp);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The id and rate level are given values that can be recognised afterwards, to show
            // that the update reads the existing file and changes only the level list.
            File.WriteAllBytes(file, NrbfRecordWriter.ToBytes(new GameConfig { cfgId = "summer", rateLevel = 7, levelsData = ["old"] }));
            ShippedConfig.Update(temp, ["level_10", "level_02", "level_02"]);
            var config = NrbfRecordReader.Read<GameConfig>(File.ReadAllBytes(file))!;
            Assert.Equal(("summer", 7), (config.cfgId, config.rateLevel));
            // The new list replaces the old one, so "old" is gone; it is sorted and the repeated
            // level_02 appears once.
            Assert.Equal(new[] { "level_02", "level_10" }, config.levelsData);

            // A damaged file is refused, not replaced by the defaults.
            byte[] damaged = [0, 1, 2, 3];
            File.WriteAllBytes(file, damaged);
            var e = Assert.Throws<IOException>(() => ShippedConfig.Update(temp, ["level_01"]));
            Assert.Contains("damaged", e.Message);
            // The bytes must be unchanged, so the file has to be read and refused before anything
            // is written over it.
            Assert.Equal(damaged, File.ReadAllBytes(file));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
