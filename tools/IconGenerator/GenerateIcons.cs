// Draws the booster and gun icons of the sprite maps as small PNG files.
// Run from the repository root: dotnet run tools/IconGenerator/GenerateIcons.cs
using System.IO.Compression;

// Side of each icon in pixels. Write and Png both depend on it, so the pixel array and the PNG
// header agree: 64 x 64 x 4 = 16384 bytes.
const int Size = 64;
// Relative to the current directory, hence the need to run from the repository root. Write
// captures this variable, so it must be set, and the folder created, before the first icon is
// drawn.
var outDir = Path.Combine("assets", "Sprites", "Icons");
Directory.CreateDirectory(outDir);

// ---- booster icons: a coloured badge with a white sign ----
Badge("damage", 0xD8382E, (x, y) => Star(x, y, 8, 0.50, 0.22));
Badge("fire_rate", 0xF08A1C, (x, y) => Chevron(x + 0.22, y) || Chevron(x, y) || Chevron(x - 0.22, y));
Badge("range", 0x2F7BD8, (x, y) => Ring(x, y, 0.34, 0.07) || (Math.Abs(x) < 0.045 && Math.Abs(y) < 0.55) || (Math.Abs(y) < 0.045 && Math.Abs(x) < 0.55));
Badge("speed", 0x2FA84F, (x, y) => Polygon(x, y, new[] { (0.12, -0.58), (-0.30, 0.06), (-0.02, 0.06), (-0.14, 0.58), (0.30, -0.06), (0.02, -0.06) }));
// The plus is cut out of the heart, so the badge colour shows through it.
Badge("max_health", 0xE0457B, (x, y) => Heart(x, y + 0.04, 0.48) && !Plus(x, y + 0.02, 0.20, 0.06));
Badge("shield", 0x22B5C8, (x, y) => Polygon(x, y, new[] { (0.0, -0.56), (0.44, -0.38), (0.38, 0.16), (0.0, 0.56), (-0.38, 0.16), (-0.44, -0.38) }));
Badge("health", 0xC92A2A, (x, y) => Plus(x, y, 0.42, 0.14));
Badge("xp", 0x7B4FD0, (x, y) => Star(x, y, 5, 0.52, 0.22));
Badge("invincibility", 0xE3A81B, (x, y) => Ring(x, y, 0.40, 0.06) || Star(x, y, 5, 0.30, 0.13));
// Leaves a pupil of radius sqrt(0.02), about 0.14, in the badge colour.
Badge("invisibility", 0x6B7280, (x, y) => Eye(x, y) && !(x * x + y * y < 0.02));
// Scaling the coordinates up shrinks the shape: the right edge at 0.55 lands at 0.55 / 1.2, about
// 0.46.
Badge("gun", 0x3A3F4B, (x, y) => PistolShape(x * 1.2, y * 1.2));

// ---- gun icons: white silhouettes on a clear background ----
Silhouette("pistol", PistolShape);
Silhouette("smg", (x, y) => Box(x, y, -0.45, -0.12, 0.35, 0.10) || Box(x, y, 0.35, -0.06, 0.62, 0.03) || Box(x, y, -0.05, 0.10, 0.08, 0.45)
                            || Box(x, y, -0.40, 0.10, -0.27, 0.35) || Box(x, y, -0.72, -0.10, -0.45, 0.02));
Silhouette("shotgun", (x, y) => Box(x, y, -0.30, -0.10, 0.78, -0.02) || Box(x, y, -0.30, 0.00, 0.78, 0.07) || Box(x, y, -0.78, -0.12, -0.30, 0.10)
                                || Box(x, y, -0.10, 0.07, 0.22, 0.16));
Silhouette("rifle", (x, y) => Box(x, y, -0.40, -0.06, 0.85, 0.02) || Box(x, y, -0.85, -0.08, -0.40, 0.12) || Box(x, y, -0.20, -0.22, 0.20, -0.10)
                              || Box(x, y, -0.15, 0.02, -0.03, 0.30));
Silhouette("minigun", (x, y) => Box(x, y, -0.10, -0.26, 0.82, -0.18) || Box(x, y, -0.10, -0.12, 0.82, -0.04) || Box(x, y, -0.10, 0.02, 0.82, 0.10)
                                || Box(x, y, -0.55, -0.30, -0.10, 0.16) || Box(x, y, -0.40, 0.16, -0.25, 0.45) || Box(x, y, -0.80, -0.10, -0.55, 0.00));
Console.WriteLine("icons written to " + outDir);

void Badge(string name, int rgb, Func<double, double, bool> sign)
{
    // Splits 0xRRGGBB into bytes: 0xD8382E gives 216, 56 and 46.
    var (r, g, b) = ((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
    Write(name, (x, y) =>
    {
        var d = x * x + y * y;
        // The tests compare squared distances and run from the outside in, so the sign is only
        // asked about inside radius 0.80 and can't paint over the rim.
        if (d > 0.9 * 0.9)
            return (0, 0, 0, 0);
        if (d > 0.80 * 0.80)
            return (r / 2, g / 2, b / 2, 255); // rim
        return sign(x, y) ? (255, 255, 255, 255) : (r, g, b, 255);
    });
}

void Silhouette(string name, Func<double, double, bool> shape)
    => Write(name, (x, y) => shape(x, y) ? (245, 245, 245, 255) : (0, 0, 0, 0));

// Renders with 4 x 4 samples per pixel; x right and y up in [-1, 1].
void Write(string name, Func<double, double, (int R, int G, int B, int A)> shade)
{
    var pixels = new byte[Size * Size * 4];
    for (var py = 0; py < Size; py++)
    for (var px = 0; px < Size; px++)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < 4; sy++)
        for (var sx = 0; sx < 4; sx++)
        {
            // Takes the centre of each sub-square: the first sample is 0.125 / 64 * 2 - 1, about
            // -0.996.
            var x = ((px + (sx + 0.5) / 4) / Size) * 2 - 1;
            // Pixel rows run downwards while shapes have y up, so the axis is flipped here.
            var y = 1 - ((py + (sy + 0.5) / 4) / Size) * 2;
            var c = shade(x, y);
            // Colours are weighted by alpha so that clear samples, which are black, don't darken
            // the edges. With 8 of 16 samples opaque white, the colour stays 255 and alpha becomes
            // 128.
            r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
        }
        var i = (py * Size + px) * 4;
        pixels[i + 3] = (byte)Math.Round(a / 16);
        // A pixel with no coverage keeps its zero bytes; dividing by a zero alpha sum would give
        // NaN.
        if (a > 0)
        {
            pixels[i] = (byte)Math.Round(r / a);
            pixels[i + 1] = (byte)Math.Round(g / a);
            pixels[i + 2] = (byte)Math.Round(b / a);
        }
    }
    File.WriteAllBytes(Path.Combine(outDir, name + ".png"), Png(pixels));
}

// Needs x0 <= x1 and y0 <= y1, otherwise nothing is inside. Edges are inclusive, so boxes that
// share an edge join without a gap.
static bool Box(double x, double y, double x0, double y0, double x1, double y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;
static bool PistolShape(double x, double y) => Box(x, y, -0.50, 0.00, 0.55, 0.22) || Box(x, y, -0.50, -0.55, -0.22, 0.00) || Box(x, y, -0.18, -0.20, 0.02, 0.00);
// Both sizes are measured from the centre: arm is half the length of a bar and half is half its
// thickness.
static bool Plus(double x, double y, double arm, double half) => (Math.Abs(x) < half && Math.Abs(y) < arm) || (Math.Abs(y) < half && Math.Abs(x) < arm);
static bool Ring(double x, double y, double radius, double half) => Math.Abs(Math.Sqrt(x * x + y * y) - radius) < half;
// The centre line is x = 0.20 - 0.6 * |y|, so the tip points right at 0.20 and the arms fall back
// to about -0.05 at |y| = 0.42.
static bool Chevron(double x, double y) => Math.Abs(y) < 0.42 && Math.Abs(x - (0.20 - Math.Abs(y) * 0.6)) < 0.09;
static bool Eye(double x, double y) => Math.Abs(y) < 0.34 * (1 - (x / 0.62) * (x / 0.62)) && Math.Abs(x) < 0.62 && !Ring(x, y, 0.16, 0.0) ;
static bool Heart(double x, double y, double s)
{
    // Scales to the unit heart curve (x² + y² - 1)³ = x²y³, which crosses the vertical axis at 1
    // and -1, so s is the half height there and must not be zero.
    x /= s; y /= s;
    var q = x * x + y * y - 1;
    return q * q * q - x * x * y * y * y < 0;
}
static bool Star(double x, double y, int points, double outer, double inner)
{
    var pts = new (double, double)[points * 2];
    for (var i = 0; i < points * 2; i++)
    {
        // Starts straight up and steps half a point at a time: 5 points give 10 corners, 36
        // degrees apart, alternating outer and inner radius.
        var angle = Math.PI / 2 + i * Math.PI / points;
        var radius = i % 2 == 0 ? outer : inner;
        pts[i] = (Math.Cos(angle) * radius, Math.Sin(angle) * radius);
    }
    return Polygon(x, y, pts);
}
// Even-odd test: counts the edges crossed by a ray going right from the point, and an odd count
// means inside.
static bool Polygon(double x, double y, (double X, double Y)[] pts)
{
    var inside = false;
    // j trails i and starts at the last corner, so the closing edge is tested without repeating
    // the first point.
    for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
    {
        // The first comparison skips horizontal edges, which keeps the division from hitting zero,
        // and counts a corner shared by two edges consistently.
        if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
            inside = !inside;
    }
    return inside;
}

static byte[] Png(byte[] rgba)
{
    using var raw = new MemoryStream();
    for (var y = 0; y < Size; y++)
    {
        raw.WriteByte(0); // no filter
        raw.Write(rgba, y * Size * 4, Size * 4);
    }
    using var packed = new MemoryStream();
    // The inner block must end before packed is read, because disposing the stream writes the last
    // compressed data and the checksum. IDAT needs the zlib format, not bare deflate.
    using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        raw.WriteTo(z);
    using var png = new MemoryStream();
    png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
    // The last three bytes stay zero: standard compression, standard filtering and no interlacing.
    var header = new byte[13];
    BigEndian(header, 0, Size);
    BigEndian(header, 4, Size);
    header[8] = 8; // bits per channel
    header[9] = 6; // RGBA
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", packed.ToArray());
    Chunk(png, "IEND", Array.Empty<byte>());
    return png.ToArray();
}

// A chunk is length, type, data and checksum. The length counts the data alone, while the checksum
// covers type and data, so IEND has length 0 but still a checksum over 4 bytes.
static void Chunk(Stream s, string type, byte[] data)
{
    var len = new byte[4];
    BigEndian(len, 0, data.Length);
    s.Write(len);
    var body = new byte[4 + data.Length];
    for (var i = 0; i < 4; i++)
        body[i] = (byte)type[i];
    data.CopyTo(body, 4);
    s.Write(body);
    var crc = new byte[4];
    BigEndian(crc, 0, (int)Crc32(body));
    s.Write(crc);
}

// PNG stores the high byte first: 64 becomes 0, 0, 0, 64.
static void BigEndian(byte[] b, int at, int v)
{
    b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
}

// Bitwise CRC-32 as PNG requires, low bit first, with the register starting at all ones and
// inverted at the end.
static uint Crc32(byte[] data)
{
    var crc = 0xFFFFFFFFu;
    foreach (var b in data)
    {
        crc ^= b;
        for (var k = 0; k < 8; k++)
            crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
    }
    return ~crc;
}
