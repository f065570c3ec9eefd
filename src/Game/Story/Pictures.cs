using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Game.Story;

/// <summary>Single pictures of the art (story pages, end screens, backdrops) and sprites looked up by sheet.</summary>
public static class Pictures
{
    /// <summary>Art/&lt;name&gt;.png as one sprite, or null when the art has no such picture (the scene still works).</summary>
    public static Sprite? Whole(Scene scene, string name)
    {
        var assets = scene.Engine.Assets;
        var relative = "Art/" + name + ".png";
        if (!assets.Exists(relative))
        {
            scene.Engine.Log.WarnOnce($"Picture {relative} is missing; the scene goes on without it.");
            return null;
        }
        try
        {
            var texture = Texture.FromPng(assets.PathOf(relative));
            return new Sprite(name, texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f), 16f);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            scene.Engine.Log.WarnOnce($"Picture {relative} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A sprite of a sheet, or null when the sheet or the sprite is missing.</summary>
    public static Sprite? FromSheet(Scene scene, string sheet, string sprite)
    {
        var assets = scene.Engine.Assets;
        if (!assets.Exists("Art/" + sheet + ".json"))
        {
            scene.Engine.Log.WarnOnce($"Sheet Art/{sheet}.json is missing; the scene goes on without its pictures.");
            return null;
        }
        try
        {
            return assets.Sheet(sheet).Sprites.TryGetValue(sprite, out var s) ? s : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException)
        {
            scene.Engine.Log.WarnOnce($"Sheet Art/{sheet}.json could not be read: {e.Message}");
            return null;
        }
    }
}
