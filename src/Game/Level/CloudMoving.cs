namespace MeadowHop.Game.Level;

/// <summary>A backdrop cloud drifting sideways between two x positions at its own random speed, wrapping round.</summary>
internal sealed class CloudMoving : Behaviour
{
    /// <summary>Looks to pick from; the first six are drawn from.</summary>
    public Sprite[] cloudSprite = [];
    public int numberOfCloud = 0;
    /// <summary>World units per physics step; drawn anew at the first frame.</summary>
    public float cloudSpeed = 0f;
    /// <summary>Where the drift begins, world x.</summary>
    public float startX = 0f;
    /// <summary>Where the drift heads, world x.</summary>
    public float endX = 0f;
    private int direction = 0;
    private float minX = 0f;
    private float maxX = 0f;

    public int Direction => direction;

    public override void OnFirstFrame()
    {
        if (startX > endX) { direction = -1; minX = endX; maxX = startX; }
        else { direction = 1; minX = startX; maxX = endX; }
        cloudSpeed = Random.Range(0.001f, 0.008f);
        int look = Random.Range(0, 6);
        var sr = Get<SpriteRenderer>();
        // Fewer than six looks is a content slip: the cloud keeps the sprite it was built with.
        if (sr != null && look < cloudSprite.Length) sr.Sprite = cloudSprite[look];
    }

    public override void OnPhysicsStep()
    {
        Object.Translate(cloudSpeed * direction, 0f);
        var p = Object.Position;
        if (p.X < minX) Object.Position = new System.Numerics.Vector3(maxX, p.Y, 0f);
        p = Object.Position;
        if (p.X > maxX) Object.Position = new System.Numerics.Vector3(minX, p.Y, 0f);
    }
}
