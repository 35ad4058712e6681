/*
 * Renders the whole icon table afresh and blends each icon over an opaque grey sheet, cell by cell
 * in table order.
 */
using System.Numerics;

namespace Sightline.ContentGen.Imaging;

/// <summary>Every icon on one grey sheet, eight to a row, to look them over at a glance.</summary>
public static class ContactSheet
{
    public static Raster Build()
    {
        // A cell is the 128 pixel icon plus a margin of 4 on each side, which the offsets below
        // rely on.
        const int Cell = 136, PerRow = 8;
        var icons = IconGenerator.All.Values.Select(make => make()).ToList();
        // Rounds up, so 9 icons take 2 rows.
        var rows = (icons.Count + PerRow - 1) / PerRow;
        var sheet = new Raster(Cell * PerRow, Cell * rows);
        sheet.Fill((_, _) => new Vector4(0.3f, 0.32f, 0.36f, 1));
        for (var i = 0; i < icons.Count; i++)
        {
            int ox = i % PerRow * Cell + 4, oy = i / PerRow * Cell + 4;
            var icon = icons[i];
            for (var y = 0; y < icon.Height; y++)
            {
                for (var x = 0; x < icon.Width; x++)
                {
                    var p = icon[x, y];
                    var under = sheet[ox + x, oy + y];
                    // Mixes by the icon's alpha and keeps the sheet opaque.
                    sheet[ox + x, oy + y] = new Vector4(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(p.X, p.Y, p.Z), p.W), 1);
                }
            }
        }
        return sheet;
    }
}
