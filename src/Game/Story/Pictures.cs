namespace MeadowHop.Game.Story;

/// <summary>Single pictures of the art (story pages, end screens, backdrops) and sprites looked up by sheet.</summary>
internal static class Pictures
{
    /// <summary>Art/&lt;name&gt;.png as one sprite; a picture missing from the art is stood in for (see Assets).</summary>
    public static Sprite Whole(Scene scene, string name)
    {
        var texture = scene.Engine.Assets.Picture("Art/" + name + ".png");
        return new Sprite(name, texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f), 16f);
    }

    /// <summary>A sprite of a sheet; a missing sheet or sprite is stood in for (see Assets).</summary>
    public static Sprite FromSheet(Scene scene, string sheet, string sprite) => scene.Engine.Assets.SheetSprite(sheet, sprite);
}
