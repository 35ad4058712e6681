/*
 * Draws each icon from shapes written as functions of a pixel position, whose value is zero or
 * less inside the shape and grows with distance outside it. A table maps icon names to functions
 * that render on demand, and the writer runs through it and saves a PNG per name. Nearly all
 * entries build a silhouette from shape helpers and pass it with a colour to one shared painter;
 * the coin paints its own layers. Positions are absolute pixels with y growing downwards, so small
 * y values are at the top.
 */
using System.Numerics;
using static Sightline.ContentGen.Imaging.Shapes;

namespace Sightline.ContentGen.Imaging;

/// <summary>
/// The 128 x 128 icons: boosters by their icon name, weapons, the coin and the interface symbols. Each is a
/// bold shape with a dark outline and a soft highlight so it reads at small sizes.
/// </summary>
public static class IconGenerator
{
    /// <summary>
    /// Sets only the canvas side. The shapes use absolute pixel positions, so changing this alone
    /// would not scale them.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// The middle of the 128-pixel canvas; it has to follow Size by hand.
    /// </summary>
    private static readonly Vector2 C = new(64, 64);
    private static readonly Vector4 Outline = new(0.08f, 0.09f, 0.12f, 1);

    /// <summary>
    /// Entries hold functions, so building the table draws nothing and each call renders a new
    /// raster. Keys become file names, and a repeated key would silently replace the earlier entry,
    /// because the initializer assigns through the indexer.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<Raster>> All { get; } = new Dictionary<string, Func<Raster>>
    {
        ["booster_damage"] = () => Icon(Bullet(), Rgb(0.92f, 0.25f, 0.2f)),
        ["booster_fire_rate"] = () => Icon(Union(Chevron(44), Chevron(72)), Rgb(1f, 0.6f, 0.15f)),
        ["booster_range"] = () => Icon(Union(Ring(C, 40, 10), Ring(C, 18, 8), Segment(new(64, 8), new(64, 36), 8),
            Segment(new(64, 92), new(64, 120), 8), Segment(new(8, 64), new(36, 64), 8), Segment(new(92, 64), new(120, 64), 8)), Rgb(0.3f, 0.8f, 0.95f)),
        ["booster_speed"] = () => Icon(Polygon(new(74, 6), new(30, 72), new(60, 72), new(50, 122), new(98, 52), new(68, 52)), Rgb(1f, 0.86f, 0.2f)),
        ["booster_max_health"] = () => Icon(Union(Heart(), Box(new(96, 96), new(22, 7)), Box(new(96, 96), new(7, 22))), Rgb(0.95f, 0.3f, 0.45f)),
        ["booster_health"] = () => Icon(Heart(), Rgb(0.35f, 0.85f, 0.4f)),
        ["booster_shield"] = () => Icon(Polygon(new(64, 8), new(112, 24), new(106, 76), new(64, 120), new(22, 76), new(16, 24)), Rgb(0.3f, 0.55f, 1f)),
        ["booster_invisibility"] = () => Icon(Union(Subtract(Eye(), Circle(C, 14)), Segment(new(20, 108), new(108, 20), 10)), Rgb(0.7f, 0.72f, 0.8f)),
        ["booster_invincibility"] = () => Icon(Star(C, 5, 58, 24), Rgb(1f, 0.8f, 0.15f)),
        ["booster_xp"] = () => Icon(Polygon(new(64, 6), new(120, 64), new(64, 122), new(8, 64)), Rgb(0.65f, 0.4f, 1f)),
        ["booster_gun"] = () => Icon(Pistol(), Rgb(0.55f, 0.58f, 0.64f)),
        ["weapon_pistol"] = () => Icon(Pistol(), Rgb(0.55f, 0.58f, 0.64f)),
        ["weapon_smg"] = () => Icon(Union(Box(new(60, 50), new(44, 12), 3), Box(new(48, 80), new(8, 22), 2), Box(new(78, 76), new(6, 16), 2),
            Box(new(112, 50), new(10, 4))), Rgb(0.45f, 0.5f, 0.58f)),
        ["weapon_shotgun"] = () => Icon(Union(Box(new(70, 54), new(52, 8), 2), Box(new(66, 68), new(30, 6), 2),
            Polygon(new(18, 46), new(34, 46), new(30, 90), new(8, 96))), Rgb(0.6f, 0.42f, 0.28f)),
        ["weapon_rifle"] = () => Icon(Union(Box(new(66, 52), new(56, 7), 2), Box(new(56, 72), new(7, 16), 2), Box(new(80, 70), new(5, 14), 2),
            Polygon(new(10, 46), new(30, 46), new(30, 62), new(10, 78)), Box(new(64, 40), new(14, 4))), Rgb(0.35f, 0.45f, 0.35f)),
        ["weapon_minigun"] = () => Icon(Union(Box(new(74, 46), new(46, 5)), Box(new(74, 60), new(46, 5)), Box(new(74, 74), new(46, 5)),
            Box(new(28, 60), new(20, 22), 6), Box(new(96, 60), new(5, 24))), Rgb(0.5f, 0.5f, 0.55f)),
        ["weapon_knife"] = () => Icon(Union(Polygon(new(20, 98), new(96, 22), new(106, 20), new(104, 30), new(30, 108)),
            Segment(new(16, 112), new(30, 98), 14)), Rgb(0.8f, 0.82f, 0.88f)),
        ["weapon_baton"] = () => Icon(Union(Segment(new(24, 104), new(104, 24), 16), Segment(new(40, 78), new(52, 90), 10)), Rgb(0.25f, 0.25f, 0.3f)),
        ["weapon_fists"] = () => Icon(Union(Box(new(64, 70), new(38, 30), 14), Circle(new(36, 40), 13), Circle(new(58, 36), 13),
            Circle(new(80, 36), 13), Circle(new(100, 42), 12)), Rgb(0.95f, 0.75f, 0.6f)),
        ["coin"] = Coin,
        ["ui_pause"] = () => Icon(Union(Box(new(44, 64), new(12, 40), 4), Box(new(84, 64), new(12, 40), 4)), Rgb(1, 1, 1)),
        ["ui_play"] = () => Icon(Polygon(new(36, 18), new(108, 64), new(36, 110)), Rgb(0.4f, 0.9f, 0.5f)),
        ["ui_settings"] = () => Icon(Subtract(Gear(), Circle(C, 16)), Rgb(0.8f, 0.82f, 0.88f)),
        ["ui_close"] = () => Icon(Union(Segment(new(28, 28), new(100, 100), 20), Segment(new(100, 28), new(28, 100), 20)), Rgb(0.95f, 0.3f, 0.3f)),
        ["ui_sound_on"] = () => Icon(Union(Speaker(), Subtract(Union(Ring(new(62, 64), 30, 7), Ring(new(62, 64), 48, 7)), Box(new(36, 64), new(40, 64)))), Rgb(1, 1, 1)),
        ["ui_sound_off"] = () => Icon(Union(Speaker(), Segment(new(80, 44), new(116, 84), 9), Segment(new(116, 44), new(80, 84), 9)), Rgb(0.75f, 0.75f, 0.8f)),
        ["ui_music_on"] = () => Icon(Note(), Rgb(1, 1, 1)),
        ["ui_music_off"] = () => Icon(Union(Note(), Segment(new(16, 112), new(112, 16), 9)), Rgb(0.75f, 0.75f, 0.8f)),
        ["ui_star"] = () => Icon(Star(C, 5, 58, 24), Rgb(1f, 0.82f, 0.2f)),
        ["ui_star_empty"] = () => Icon(Star(C, 5, 58, 24), Rgb(0.35f, 0.37f, 0.42f)),
        ["ui_lock"] = () => Icon(Union(Box(new(64, 84), new(38, 30), 6), Subtract(Ring(new(64, 50), 24, 10), Box(new(64, 80), new(40, 26)))), Rgb(0.85f, 0.7f, 0.3f)),
        ["ui_check"] = () => Icon(Union(Segment(new(20, 66), new(50, 96), 18), Segment(new(50, 96), new(108, 32), 18)), Rgb(0.35f, 0.9f, 0.45f)),
        ["ui_arrow_left"] = () => Icon(Polygon(new(20, 64), new(70, 16), new(70, 44), new(110, 44), new(110, 84), new(70, 84), new(70, 112)), Rgb(1, 1, 1)),
        ["ui_arrow_right"] = () => Icon(Polygon(new(108, 64), new(58, 16), new(58, 44), new(18, 44), new(18, 84), new(58, 84), new(58, 112)), Rgb(1, 1, 1)),
        ["ui_home"] = () => Icon(Union(Polygon(new(64, 14), new(116, 60), new(12, 60)), Box(new(64, 86), new(36, 30))), Rgb(1, 1, 1)),
        ["ui_restart"] = () => Icon(Union(Subtract(Ring(C, 38, 14), Polygon(new(64, 64), new(128, 0), new(128, 50))), Polygon(new(84, 10), new(118, 30), new(84, 52))), Rgb(1, 1, 1)),
        // The tutorial's pointing hand: the index finger up, its tip at (52, 8), the spot the hand shows.
        ["ui_hand"] = () => Icon(Union(Box(new(52, 38), new(11, 30), 10), Box(new(68, 90), new(30, 26), 14), Circle(new(74, 66), 11),
            Circle(new(92, 70), 10), Segment(new(40, 92), new(20, 68), 16)), Rgb(1f, 0.84f, 0.68f)),
        ["ui_video"] = () => Icon(Union(Box(new(52, 64), new(40, 30), 8), Polygon(new(88, 64), new(120, 36), new(120, 92))), Rgb(0.95f, 0.55f, 0.2f)),
    };

    public static void WriteAll(string iconsDir)
    {
        // Each raster is rendered and saved before the next begins, so an exception leaves the
        // earlier files written and the later ones untouched.
        foreach (var (name, make) in All)
            make().SavePng(Path.Combine(iconsDir, name + ".png"));
    }

    /// <summary>
    /// Channels run from 0 to 1, and alpha is fixed at 1 so a fill hides the outline beneath it.
    /// </summary>
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1);

    /// <summary>Outline, fill, then a highlight on the upper half.</summary>
    private static Raster Icon(Func<Vector2, float> shape, Vector4 fill)
    {
        var r = new Raster(Size, Size);
        // The grown silhouette must go first: the fill then covers all but a 5-pixel border. Holes
        // get the border too, so they look narrower than the radius cut.
        r.Draw(Grow(shape, 5), Outline);
        r.Draw(shape, fill);
        // Moves each channel 45% of the way to white, so 0.2 becomes 0.56. A white fill stays
        // white and shows no highlight.
        var light = Vector4.Lerp(fill, Vector4.One, 0.45f) with { W = 0.55f };
        // The larger of two distances is their overlap: at least 4 pixels inside the edge and
        // above y = 52. A pause bar spanning y 24 to 104 is lit from 28 to 52; a shape wholly
        // below 52 gets no highlight.
        r.Draw(p => MathF.Max(shape(p) + 4, p.Y - 52), light);
        return r;
    }

    private static Raster Coin()
    {
        var r = new Raster(Size, Size);
        // Radii 60 and 55 repeat the 5-pixel border of the other icons; each later layer is
        // smaller, so the order keeps all of them visible.
        r.Draw(Circle(C, 60), Outline);
        r.Draw(Circle(C, 55), Rgb(0.95f, 0.7f, 0.1f));
        r.Draw(Circle(C, 44), Rgb(1f, 0.84f, 0.25f));
        r.Draw(Star(C, 5, 30, 13), Rgb(0.93f, 0.64f, 0.08f));
        // The glint is a disc of radius 18 held within radius 52 of the coin. Its centre lies
        // about 31.2 from the middle, so it reaches 49.2 and has under 3 pixels to spare before
        // being clipped.
        r.Draw(p => MathF.Max(Circle(C, 52)(p), Vector2.Distance(p, new Vector2(44, 40)) - 18), new Vector4(1, 1, 0.85f, 0.5f));
        return r;
    }

    /// <summary>
    /// The disc shares the box's half-width of 22 and sits on its top edge at y = 46, which rounds
    /// the nose without a step.
    /// </summary>
    private static Func<Vector2, float> Bullet() => Union(Box(new(64, 80), new(22, 34), 4), Circle(new(64, 46), 22));

    /// <summary>
    /// The tip is at y - 12 and the arms end at y + 24, so 44 gives a tip at 32 and ends at 68.
    /// </summary>
    private static Func<Vector2, float> Chevron(float y) => Union(Segment(new(24, y + 24), new(64, y - 12), 16), Segment(new(64, y - 12), new(104, y + 24), 16));

    /// <summary>
    /// The triangle's top corners, x = 16 and 112 at y = 56, fall almost exactly on the discs'
    /// outer edges, so the sides run on smoothly.
    /// </summary>
    private static Func<Vector2, float> Heart() => Union(Circle(new(42, 46), 28), Circle(new(86, 46), 28),
        Polygon(new(16, 56), new(112, 56), new(64, 114)));

    private static Func<Vector2, float> Eye() => p =>
    {
        // The overlap of two discs makes the almond.
        var upper = Vector2.Distance(p, new Vector2(64, 120)) - 78;
        // Each disc supplies the opposite lid: the one centred at y = 120 tops out at 42, and this
        // one bottoms out at 86. The almond is thus 44 high, leaving room for the pupil of radius
        // 14 that the caller cuts.
        var lower = Vector2.Distance(p, new Vector2(64, 8)) - 78;
        return MathF.Max(upper, lower);
    };

    /// <summary>
    /// The subtracted box removes the ring above y = 64, leaving the lower arc as a trigger guard
    /// under the barrel.
    /// </summary>
    private static Func<Vector2, float> Pistol() => Union(Box(new(68, 46), new(46, 14), 4), Polygon(new(30, 54), new(58, 54), new(50, 114), new(20, 110)),
        Subtract(Ring(new(64, 68), 12, 6), Box(new(64, 56), new(14, 8))));

    private static Func<Vector2, float> Gear()
    {
        // Only the solid body; the caller cuts the axle hole.
        var teeth = new List<Func<Vector2, float>> { Circle(C, 40) };
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.PI * 2 * i / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 36, inside the body's radius of 40, so no gap opens between them. For
            // i = 1 the tooth runs from about (89.5, 89.5) to (102.2, 102.2).
            teeth.Add(Segment(C + d * 36, C + d * 54, 18));
        }
        return Union(teeth.ToArray());
    }

    /// <summary>
    /// Stops at x = 66 so that callers can put sound waves or a cross to its right.
    /// </summary>
    private static Func<Vector2, float> Speaker() => Polygon(new(14, 48), new(36, 48), new(66, 20), new(66, 108), new(36, 80), new(14, 80));

    /// <summary>
    /// Stems end level with the centres of their heads and close to their right edges, and the
    /// slanted beam spans both stems' outer sides, x = 49 to 115.
    /// </summary>
    private static Func<Vector2, float> Note() => Union(Circle(new(40, 96), 18), Circle(new(96, 84), 18), Box(new(54, 56), new(5, 40)),
        Box(new(110, 46), new(5, 38)), Polygon(new(49, 14), new(115, 4), new(115, 26), new(49, 36)));
}
