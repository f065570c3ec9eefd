using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;

namespace MeadowHop.Game.Scenes;

/// <summary>Turns a read map into scene objects under the level's world: tile layers, terrain, map objects.</summary>
internal static class MapBuilder
{
    /// <summary>Sorting order of the hero; tile layers stay behind it unless a layer asks otherwise.</summary>
    public const int HeroOrder = 10;
    /// <summary>Friction of the terrain: with the hero's feet, enough to stand still on a 1:1 slope.</summary>
    public const float TerrainFriction = 1f;

    // A picture painted at another size than its tileset lays out would draw other tiles than Tiled shows (Tiled
    // counts the columns again from the picture), or none at all.
    private static void CheckPictureSize(MapData map, Texture texture)
    {
        var ts = map.Tileset;
        int across = texture.Width / 16, down = texture.Height / 16, rows = (ts.TileCount + ts.Columns - 1) / ts.Columns;
        if (across == ts.Columns && down >= rows) return;
        throw new LevelFormatException($"{map.File}: the tileset picture {ts.Image} is {texture.Width}x{texture.Height} pixels ({across} tiles across, {down} down), "
            + $"but the tileset \"{ts.Name}\" lays out its {ts.TileCount} tiles in {ts.Columns} columns ({ts.Columns * 16}x{rows * 16} pixels); "
            + "open the tileset in Tiled and save it again so it takes the picture's size, or paint the picture at that size");
    }

    /// <summary>Builds everything; the objects placed are added to <paramref name="built"/> as they appear.</summary>
    public static void Build(LevelFrame frame, MapData map, List<SceneObject> built, List<float> progress)
    {
        var scene = frame.Scene;
        Texture? texture = null;
        try { texture = frame.MapFiles?.Picture(map.Tileset.ImagePath) ?? Texture.FromPng(map.Tileset.ImagePath); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            throw new LevelFormatException($"{map.File}: the tileset picture {map.Tileset.Image} cannot be read ({e.Message})");
        }
        CheckPictureSize(map, texture);

        int groundIndex = map.TileLayers.FindIndex(l => l.Collides);
        foreach (var layer in map.TileLayers)
        {
            var o = scene.Create("Tiles " + layer.Name, frame.World, layer.Offset.X, map.WorldHeight + layer.Offset.Y);
            built.Add(o);
            if (layer.Visible)
            {
                // Without an explicit order, layers keep Tiled's stacking around the ground layer and stay behind the hero.
                int order = layer.SortingOrder ?? Math.Min(HeroOrder - 1, groundIndex < 0 ? layer.Index : layer.Index - map.TileLayers[groundIndex].Index);
                o.Add(new TileMapRenderer
                {
                    Tileset = texture, TileWidth = 16, TileHeight = 16, Columns = map.Tileset.Columns,
                    Width = layer.Width, Height = layer.Height, Tiles = layer.Tiles, PixelsPerUnit = 16f,
                    SortingOrder = order,
                    Colour = Colour.White.WithAlpha(layer.Opacity), Parallax = layer.Parallax,
                });
            }
            if (layer.Collides) AddTerrain(frame, map, layer, built);
        }
        progress.Add(0.4f);

        foreach (var obj in map.Objects)
        {
            if (!Prefabs.Knows(obj.Class))
                throw obj.Problem($"no such object class (known: {string.Join(", ", Prefabs.Classes.Order(StringComparer.Ordinal))})");
            MapVocabulary.Check(obj, Prefabs.Vocabulary);
        }
        int placed = 0;
        foreach (var obj in map.Objects)
        {
            SceneObject? o;
            try { o = Prefabs.Build(frame, obj); }
            catch (LevelFormatException) { throw; }
            catch (Exception e) { throw obj.Problem($"{e.GetType().Name}: {e.Message}"); }
            if (o != null) built.Add(o);
            placed++;
            if (placed % 16 == 0) progress.Add(0.4f + 0.5f * placed / map.Objects.Count);
        }
        try { frame.RunLinks(); }
        catch (LevelFormatException) { throw; }
        catch (Exception e) { throw new LevelFormatException($"{map.File}: linking the objects failed: {e.GetType().Name}: {e.Message}"); }
        progress.Add(0.95f);
    }

    private static void AddTerrain(LevelFrame frame, MapData map, MapTileLayer layer, List<SceneObject> built)
    {
        var shapes = map.Tileset.Shapes;
        var outlines = MapTerrain.Outlines(layer.Tiles, layer.Width, layer.Height, id => shapes[id]);
        if (outlines.Count == 0) return;
        var terrain = frame.Scene.Create("Terrain " + layer.Name, frame.World, layer.Offset.X, layer.Offset.Y);
        terrain.Tag = "Ground";
        terrain.Layer = Layers.Ground;
        foreach (var loop in outlines)
            terrain.Add(new ChainCollider { Points = loop, Loop = true, Friction = TerrainFriction });
        // The outline alone is hollow to overlap tests; these pieces let a probe inside the ground find it.
        foreach (var piece in MapTerrain.Pieces(layer.Tiles, layer.Width, layer.Height, id => shapes[id]))
            terrain.Add(new PolygonCollider { Points = piece, QueryOnly = true });
        built.Add(terrain);
    }

    /// <summary>The world rectangle the map covers (bottom-left, top-right).</summary>
    public static (Vector2 Min, Vector2 Max) Extent(MapData map) => (Vector2.Zero, new Vector2(map.WorldWidth, map.WorldHeight));
}
