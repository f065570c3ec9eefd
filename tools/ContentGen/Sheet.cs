/*
 * Collects named frames and animations in memory, then Save places the frames in rows, draws the
 * PNG and writes matching JSON. Callers add frames first, optionally calling Row before a frame
 * that must start a new strip, and describe animations by frame name. Save runs Layout itself and
 * finally registers the sheet in Program.Sheets.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.ContentGen;

// Packs named frames into one PNG and writes the sprite/animation JSON the game loads.
public sealed class Sheet
{
    public sealed record Frame(string Name, Canvas Pic, double PivotX, double PivotY)
    {
        /// <summary>
        /// Top-left corner in the sheet, filled by Layout. Until then an X of -1 marks a forced row
        /// start.
        /// </summary>
        public int X, Y;
    }

    public sealed record Anim(string Name, string[] Frames, double Fps, bool Loop, (int Frame, string Call)[] Events);

    public readonly string Name;
    public readonly List<Frame> Frames = new();
    public readonly List<Anim> Anims = new();
    readonly int maxWidth;
    bool newRow;

    public Sheet(string name, int maxWidth = 256) { Name = name; this.maxWidth = maxWidth; }

    public string Add(string name, Canvas pic, double pivotX = 0.5, double pivotY = 1.0)
    {
        // Names become JSON keys, where a second frame of the same name would replace the first.
        if (Frames.Any(f => f.Name == name)) throw new InvalidOperationException($"duplicate sprite {name} in {Name}");
        var f = new Frame(name, pic, pivotX, pivotY);
        if (newRow) { f.X = -1; newRow = false; }
        Frames.Add(f);
        // Handing the name back lets a caller gather names for Animate while adding frames.
        return name;
    }

    // Starts the next sprite on a fresh row, so each animation reads as one strip.
    public void Row() => newRow = true;

    public void Animate(string name, IEnumerable<string> frames, double fps, bool loop, params (int, string)[] events) =>
        Anims.Add(new Anim(name, frames.ToArray(), fps, loop, events));

    /// <summary>
    /// Fills rows left to right with a one-pixel gap. Three 100-wide frames at a maxWidth of 256
    /// land at x 0 and 101, then the third wraps, since 202 + 100 passes 256. Positions overwrite
    /// the -1 marks, so forced rows hold for one call only.
    /// </summary>
    public (int W, int H) Layout()
    {
        int x = 0, y = 0, rowH = 0, w = 0;
        foreach (var f in Frames)
        {
            bool forced = f.X == -1;
            // With x at 0 the row is still empty, so no break is made. A frame wider than maxWidth
            // therefore gets a row to itself and widens the sheet.
            if (x > 0 && (forced || x + f.Pic.W > maxWidth)) { y += rowH + 1; x = 0; rowH = 0; }
            f.X = x; f.Y = y;
            x += f.Pic.W + 1;
            rowH = Math.Max(rowH, f.Pic.H);
            // Drops the gap after the last frame, so the sheet has no empty right column.
            w = Math.Max(w, x - 1);
        }
        return (w, y + rowH);
    }

    public void Save(string dir)
    {
        var (w, h) = Layout();
        var c = new Canvas(w, h);
        foreach (var f in Frames) c.Blit(f.Pic, f.X, f.Y);
        c.Save(Path.Combine(dir, Name + ".png"));
        var sprites = new JsonObject();
        foreach (var f in Frames)
            sprites[f.Name] = new JsonObject
            {
                ["x"] = f.X, ["y"] = f.Y, ["w"] = f.Pic.W, ["h"] = f.Pic.H,
                ["pivotX"] = Math.Round(f.PivotX, 4), ["pivotY"] = Math.Round(f.PivotY, 4),
            };
        var anims = new JsonObject();
        foreach (var a in Anims)
        {
            foreach (var n in a.Frames)
                if (!Frames.Any(f => f.Name == n)) throw new InvalidOperationException($"{Name}/{a.Name}: no sprite {n}");
            var o = new JsonObject
            {
                ["frames"] = new JsonArray(a.Frames.Select(n => (JsonNode)JsonValue.Create(n)!).ToArray()),
                ["fps"] = a.Fps,
                ["loop"] = a.Loop,
            };
            // The "events" key is left out when there are none, so a reader must accept its
            // absence.
            if (a.Events.Length > 0)
                o["events"] = new JsonArray(a.Events.Select(e => (JsonNode)new JsonObject { ["frame"] = e.Frame, ["call"] = e.Call }).ToArray());
            anims[a.Name] = o;
        }
        var root = new JsonObject { ["pixelsPerUnit"] = 16, ["sprites"] = sprites, ["animations"] = anims };
        File.WriteAllText(Path.Combine(dir, Name + ".json"), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Program.Sheets.Add(this);
    }
}
