/*
 * Draws overview pictures from what the generator has collected in Program.Pictures and
 * Program.Sheets, so both methods must run after those lists are filled. Pictures tiles the large
 * images, while Write has WriteSheet lay out and save one sheet at a time, then stacks the
 * returned pixels of the small ones.
 */
namespace MeadowHop.ContentGen;

// Contact sheets (not shipped): every frame of every sheet enlarged, to look the art over.
public static class Preview
{
    // Standalone pictures stacked at double size (story panels in a 2-column grid).
    public static void Pictures(string dir)
    {
        Directory.CreateDirectory(dir);
        var story = Program.Pictures.Where(p => p.Pic.W == 480 && p.Pic.H == 270).ToList();
        // Adding 1 before halving rounds up, so 5 panels get 3 rows. Cells are 2 pixels larger
        // than a panel, which leaves a dark gap.
        var sheet = new Canvas(2 * 482, ((story.Count + 1) / 2) * 272, P.Outline);
        for (int i = 0; i < story.Count; i++) sheet.Blit(story[i].Pic, (i % 2) * 482, (i / 2) * 272);
        sheet.Save(Path.Combine(dir, "_pictures.png"));
        var bgs = Program.Pictures.Where(p => p.Name.StartsWith("bg_")).ToList();
        var b = new Canvas(1280, bgs.Sum(p => p.Pic.H + 2), P.Outline);
        int y = 0;
        // Drawn twice side by side, which shows the seam where a background repeats.
        foreach (var (_, pic) in bgs) { b.Blit(pic, 0, y); b.Blit(pic, pic.W, y); y += pic.H + 2; }
        b.Save(Path.Combine(dir, "_backgrounds.png"));
    }

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        // ToList makes WriteSheet run once per sheet; left lazy, the query would write the files
        // again whenever it was walked.
        var made = Program.Sheets.Select(s => (s.Name, Img: WriteSheet(dir, s))).ToList();
        // One stacked picture of the small sheets, to look them over in one go.
        var small = made.Where(m => m.Name is "checkpoint" or "life_item" or "teleport" or "tutorial_leaf" or "bugs" or "ant").ToList();
        // Max throws on an empty list, so at least one of the named sheets must exist.
        int w = small.Max(m => m.Img.W), h = small.Sum(m => m.Img.H);
        var px = new uint[w * h];
        int y = 0;
        foreach (var (_, img) in small)
        {
            // Copied row by row because the widths differ; the space right of a narrower sheet
            // stays 0, transparent.
            for (int j = 0; j < img.H; j++) Array.Copy(img.Px, j * img.W, px, (y + j) * w, img.W);
            y += img.H;
        }
        Png.Write(Path.Combine(dir, "_small.png"), w, h, px);
    }

    static (int W, int H, uint[] Px) WriteSheet(string dir, Sheet s)
    {
        const int scale = 4, pad = 6, label = 14;
        int maxW = 1400;
        // Lay the frames out row by row, animations first in their order.
        var order = new List<(string Label, Sheet.Frame F)>();
        // A frame used by several animations is drawn once for each use. First throws if an
        // animation names a frame the sheet lacks.
        foreach (var a in s.Anims)
            for (int i = 0; i < a.Frames.Length; i++)
                order.Add(($"{a.Name} {i}", s.Frames.First(f => f.Name == a.Frames[i])));
        foreach (var f in s.Frames)
            if (!s.Anims.Any(a => a.Frames.Contains(f.Name))) order.Add((f.Name, f));
        var place = new List<(int X, int Y, string L, Sheet.Frame F)>();
        int x = pad, y = pad, rowH = 0, w = 0;
        string? lastAnim = null;
        foreach (var (l, f) in order)
        {
            int fw = Math.Max(f.Pic.W * scale, Text.Width(l) * 1), fh = f.Pic.H * scale + label;
            // Recovers the animation from the label: "Idle 3" gives "Idle". Loose frames, whose
            // names hold no space, give an empty string and so share rows.
            string anim = l.Contains(' ') ? l[..l.LastIndexOf(' ')] : "";
            // Starts a new row when the cell would not fit or the animation changes; x > pad
            // prevents an empty row.
            if (x > pad && (x + fw > maxW || (anim != lastAnim))) { x = pad; y += rowH + pad; rowH = 0; }
            lastAnim = anim;
            place.Add((x, y, l, f));
            x += fw + pad; rowH = Math.Max(rowH, fh); w = Math.Max(w, x);
        }
        int h = y + rowH + pad;
        var px = new uint[w * h];
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) px[j * w + i] = ((i / 8 + j / 8) % 2 == 0) ? 0xe8e4f0ffu : 0xd8d2e4ffu;
        foreach (var (px0, py0, l, f) in place)
        {
            Text.Draw(px, w, px0, py0, l, 0x2b1d2eff);
            for (int j = 0; j < f.Pic.H * scale; j++)
                for (int i = 0; i < f.Pic.W * scale; i++)
                {
                    // Dividing by scale repeats each source pixel as a 4 by 4 block.
                    byte c = f.Pic.Px[(j / scale) * f.Pic.W + i / scale];
                    int X = px0 + i, Y = py0 + label + j;
                    if (c != P.Clear) px[Y * w + X] = P.Rgba(c);
                    else if (i == 0 || j == 0 || i == f.Pic.W * scale - 1 || j == f.Pic.H * scale - 1) px[Y * w + X] = 0xb0a8c0ffu;
                }
            // Pivot mark.
            int pxv = px0 + (int)(f.PivotX * f.Pic.W * scale), pyv = py0 + label + (int)(f.PivotY * f.Pic.H * scale) - 1;
            for (int k = -3; k <= 3; k++)
            {
                if (pxv + k >= 0 && pxv + k < w && pyv >= 0 && pyv < h) px[pyv * w + pxv + k] = 0xff0000ffu;
            }
        }
        Png.Write(Path.Combine(dir, s.Name + ".png"), w, h, px);
        return (w, h, px);
    }
}
