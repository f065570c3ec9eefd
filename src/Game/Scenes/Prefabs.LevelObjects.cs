using MeadowHop.Game.Level;

namespace MeadowHop.Game.Scenes;

// Map object classes of the level objects; their custom properties are listed in the README for level makers.
internal static partial class Prefabs
{
    static partial void RegisterLevelObjects(Dictionary<string, PrefabBuilder> r)
    {
        r["CheckPoint"] = BuildCheckPoint;
        r["LifeItem"] = BuildLifeItem;
        r["Teleport"] = BuildTeleport;
        r["TutorialPoint"] = BuildTutorialPoint;
        r["KeysBoard"] = BuildKeysBoard;
        r["Cloud"] = BuildCloud;
        r["Grass"] = BuildGrass;
    }

    // Drawing orders of the level objects: clouds behind the terrain, tufts in front of the hero's feet.
    internal const int CloudOrder = -5, TeleportOrder = 1, PostOrder = 2, BoardOrder = 3, LifeItemOrder = 6, GrassOrder = 12;

    private static SceneObject BuildCheckPoint(LevelFrame frame, MapObject obj)
    {
        var o = Place(frame, obj, "CheckPoint", obj.Foot);
        var post = o.Add(new CheckPoint
        {
            numberOfCheckPoint = obj.Int("numberOfCheckPoint", 0),
            isChecked = obj.Bool("isChecked", false),
        });
        Animate(o, "checkpoint", post.isChecked ? "ActiveCheckPoint" : "Waiting", PostOrder);
        // A column six tiles tall: a hop over the post, even from a step two tiles higher, still passes through it.
        AddTrigger(o, new Vector2(1f, PostReach), new Vector2(0f, PostReach / 2f));
        return o;
    }

    internal const float PostReach = 6f;

    private static SceneObject BuildLifeItem(LevelFrame frame, MapObject obj)
    {
        // A point object gives its own position and a rectangle gives its centre, because the
        // item's circle is centred on the object and does not stand on a foot.
        var o = Place(frame, obj, "LifeItem", obj.Size == Vector2.Zero ? obj.Point : obj.Centre);
        o.Add(new LifeItem
        {
            fallDistance = obj.Float("fallDistance", 0.2f),
            verticalSpeed = obj.Float("verticalSpeed", 0.01f),
        });
        Animate(o, "life_item", "Idle", LifeItemOrder);
        o.Layer = Layers.Trigger;
        o.Add(new CircleCollider { Radius = 0.45f, IsTrigger = true });
        return o;
    }

    private static SceneObject BuildTeleport(LevelFrame frame, MapObject obj)
    {
        int gate = obj.Int("gate", 0);
        if (gate is not (1 or 2)) throw obj.Problem("property \"gate\" must be 1 or 2");
        int pairId = obj.ObjectRef("pair");
        bool sends = obj.Bool("sends", true);
        var o = Place(frame, obj, "Teleport" + gate, obj.Foot);
        var t = o.Add(new Teleport { isTeleport1 = sends && gate == 1, isTeleport2 = sends && gate == 2 });
        // Both gates of a pair share a look; pairs differ by default so neighbouring pairs are told apart.
        int look = obj.Int("look", (int)MapVocabulary.ChosenByGame);
        if (look == MapVocabulary.ChosenByGame) look = Math.Min(obj.Id, pairId) % 2;
        Animate(o, "teleport", look == 1 ? "IdleViolet" : "Idle", TeleportOrder);
        AddTrigger(o, new Vector2(1.25f, 1.75f), new Vector2(0f, 0.875f));
        o.Add(new TeleportLink { Gate = gate, PairId = pairId });
        // The other gate may come later in the file; both are linked once every object exists.
        frame.Later(() =>
        {
            var otherObj = frame.ByTiledId(pairId);
            var link = otherObj?.Get<TeleportLink>()
                ?? throw obj.Problem($"property \"pair\" must name another Teleport (object {pairId} is not one)");
            if (otherObj == o) throw obj.Problem("property \"pair\" names the gate itself");
            if (link.PairId != obj.Id) throw obj.Problem($"its pair, object {pairId}, names object {link.PairId} as its pair");
            if (link.Gate == gate) throw obj.Problem($"both gates of the pair with object {pairId} are gate {gate}");
            t.teleport1 = gate == 1 ? o : otherObj;
            t.teleport2 = gate == 1 ? otherObj : o;
        });
        return o;
    }

    private static SceneObject BuildTutorialPoint(LevelFrame frame, MapObject obj)
    {
        var o = Place(frame, obj, "TutorialPoint", obj.Foot);
        var point = o.Add(new TutorialPoint { tutorialID = obj.Int("tutorialID", 1) });
        Animate(o, "tutorial_leaf", "TutorialLeaf_Closed", PostOrder);
        var area = AddTrigger(o, new Vector2(1.5f, 1.5f), new Vector2(0f, 0.75f));
        point.currentTutorial = BuildBoard(o, obj.String("text", ""), obj.Float("boardHeight", 3.5f));
        // A hint about one thing (the berry of "An extra life!") goes quiet once that thing is gone.
        if (obj.Has("about") && obj.Int("about", 0) != 0)
        {
            int about = obj.ObjectRef("about");
            frame.Later(() => o.Add(new TutorialSubject
            {
                subject = frame.ByTiledId(about) ?? throw obj.Problem($"property \"about\" names object {about}, which is not in the level"),
                area = area,
            }));
        }
        return o;
    }

    /// <summary>The hint board above a tutorial point, hidden until the leaf opens.</summary>
    public static SceneObject BuildBoard(SceneObject point, string textKey, float height)
    {
        var (board, text) = Board(point, "TutorialBoard", BoardTextName(textKey), height, "tutorial_board");
        board.Add(new TutorialBoard { TextKey = textKey, Text = text });
        board.SetActive(false);
        return board;
    }

    /// <summary>A board on two posts that names the player's jump and walk keys, its centre this high above the ground.</summary>
    private static SceneObject BuildKeysBoard(LevelFrame frame, MapObject obj)
    {
        var o = Place(frame, obj, "KeysBoard", obj.Foot);
        var (board, text) = Board(o, "KeysBoardSign", "KeysBoardText", obj.Float("boardHeight", KeysBoardHeight), "keys_board");
        // A board wider than its cell may stand off its middle, to keep clear of what is beside it.
        board.LocalPosition += new Vector3(obj.Float("boardShift", 0f), 0f, 0f);
        // The words sit in the middle of the board, above the posts at the foot of its picture.
        float ppu = board.Get<SpriteRenderer>()?.Sprite?.PixelsPerUnit ?? Camera.PixelsPerUnit;
        text.Object.LocalPosition = new Vector3(0f, KeysBoardPosts / 2f / ppu, 0f);
        o.Add(new KeysBoard { text = text });
        return o;
    }

    // The keys board's picture: its posts are this many art pixels tall, and it stands with their feet on the ground.
    internal const int KeysBoardPosts = 4;
    internal const float KeysBoardHeight = 2f;

    // The board's twig frame takes this many art pixels on each side; the words stay inside it.
    internal const int BoardFrame = 8;

    // A wooden board with room for four lines of words, centred this high above its holder.
    private static (SceneObject Board, WorldText Text) Board(SceneObject holder, string name, string textName, float height, string picture)
    {
        var scene = holder.Scene;
        var board = scene.Create(name, holder, 0f, height);
        var sprite = SheetSprite(scene, "props", picture);
        board.Add(new SpriteRenderer { Sprite = sprite, SortingOrder = BoardOrder });
        float ppu = sprite?.PixelsPerUnit ?? Camera.PixelsPerUnit;
        var text = scene.Create(textName, board, 0f, 0f).Add(new WorldText
        {
            Text = "",
            // One font pixel to one art pixel, so the words sit on the board's own pixel grid.
            Size = scene.Engine.Assets.Font("meadow").LineHeight / ppu,
            WrapWidth = ((sprite?.Width ?? 128) - 2 * BoardFrame) / ppu,
            Colour = UiKit.DarkText,
            Align = TextAlign.Centre,
            SortingOrder = BoardOrder + 1,
        });
        return (board, text);
    }

    // The level's language behaviour finds a board's words by the name of the text it fills.
    private static string BoardTextName(string textKey) => textKey switch
    {
        "textTutorialCheckpoint" or "tutorialCheckPoint" => "tutorialCheckPoint",
        "textTutorialLifeItem" or "tutorialLifeItem" => "tutorialLifeItem",
        "textTutorialEndLevel" or "tutorialEndLevel" => "tutorialEndLevel",
        _ => "Text",
    };

    private static SceneObject BuildCloud(LevelFrame frame, MapObject obj)
    {
        // Both ends are required, so the zero fallbacks passed further down never stand in for a
        // missing property.
        foreach (var p in (string[])["startX", "endX"])
            if (!obj.Has(p)) throw obj.Problem($"property \"{p}\" is missing (world x in tiles from the map's left edge)");
        var o = Place(frame, obj, "Cloud", obj.Size == Vector2.Zero ? obj.Point : obj.Centre);
        var looks = new List<Sprite>();
        // Pictures that are not found are skipped and the rest close up: without cloud_2, cloud_3
        // takes index 2. With none at all the renderer gets no sprite and the array is empty.
        for (int i = 0; i < 6; i++)
            if (SheetSprite(frame.Scene, "props", "cloud_" + i) is { } s) looks.Add(s);
        o.Add(new SpriteRenderer { Sprite = looks.Count > 0 ? looks[0] : null, SortingOrder = CloudOrder });
        o.Add(new CloudMoving { cloudSprite = looks.ToArray(), startX = obj.Float("startX", 0f), endX = obj.Float("endX", 0f) });
        return o;
    }

    private static SceneObject BuildGrass(LevelFrame frame, MapObject obj)
    {
        var o = Place(frame, obj, "Grass", obj.Foot);
        int look = obj.Int("look", (int)MapVocabulary.ChosenByGame);
        if (look == MapVocabulary.ChosenByGame) look = obj.Id % 3;
        if (look is < 0 or > 2) throw obj.Problem("property \"look\" must be 0, 1 or 2 (or -1: chosen by the game)");
        o.Add(new SpriteRenderer { Sprite = SheetSprite(frame.Scene, "props", "grass_" + look), SortingOrder = GrassOrder });
        o.Add(new GrassMoving
        {
            speedMoving = obj.Float("speedMoving", 0.001f),
            distanse = obj.Float("distanse", 0.05f),
        });
        return o;
    }

    // What the map said about a gate, so its partner can check the pairing.
    private sealed class TeleportLink : Component
    {
        public int Gate;
        public int PairId;
    }

    // ---- helpers ----

    private static SceneObject Place(LevelFrame frame, MapObject obj, string fallbackName, Vector2 at) =>
        frame.Scene.Create(obj.Name.Length > 0 ? obj.Name : fallbackName, frame.World, at.X, at.Y);

    private static BoxCollider AddTrigger(SceneObject o, Vector2 size, Vector2 offset)
    {
        o.Layer = Layers.Trigger;
        return o.Add(new BoxCollider { Size = size, Offset = offset, IsTrigger = true });
    }

    /// <summary>Sprite renderer and animation player with the sheet's states.</summary>
    private static void Animate(SceneObject o, string sheetName, string first, int order)
    {
        o.Add(new SpriteRenderer { SortingOrder = order });
        var anim = o.Add(new AnimationPlayer());
        anim.AddStates(o.Scene.Engine.Assets.Sheet(sheetName));
        // A sheet without the wanted state leaves the player idle instead of failing the level.
        if (anim.HasState(first)) anim.Play(first);
    }

    internal static Sprite? SheetSprite(Scene scene, string sheet, string sprite) => scene.Engine.Assets.SheetSprite(sheet, sprite);
}
