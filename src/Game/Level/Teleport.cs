using MeadowHop.Game.Enemies;

namespace MeadowHop.Game.Level;

/// <summary>One gate of a pair: sends the hero or a black ant to the other gate, which stays busy until left.</summary>
internal sealed class Teleport : Behaviour
{
    public SceneObject? teleport1;
    public SceneObject? teleport2;
    /// <summary>Busy: a traveller was just sent and has not left this gate yet.</summary>
    public bool isTeleport = false;
    /// <summary>Entering this gate sends to gate 2.</summary>
    public bool isTeleport1 = false;
    /// <summary>Entering this gate sends to gate 1.</summary>
    public bool isTeleport2 = false;
    private Teleport? script_teleport1;
    private Teleport? script_teleport2;

    public override void OnCreate()
    {
        script_teleport1 = teleport1?.Get<Teleport>();
        script_teleport2 = teleport2?.Get<Teleport>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsTraveller(other) || isTeleport) return;
        if (isTeleport1)
        {
            if (teleport2 == null || script_teleport2 == null) return;
            isTeleport = true;
            script_teleport2.isTeleport = true;
            Carrier(other).Position = teleport2.Position;
        }
        else if (isTeleport2)
        {
            if (teleport1 == null || script_teleport1 == null) return;
            isTeleport = true;
            script_teleport1.isTeleport = true;
            Carrier(other).Position = teleport1.Position;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsTraveller(other)) isTeleport = false;
    }

    private static bool IsTraveller(Collider c) => c.Tag == "Player" || Carrier(c).Get<Enemy>() is { travels: true };

    // A collider on a child of a body moves with the body, so the body's object is the one to carry over.
    private static SceneObject Carrier(Collider c) => c.AttachedBody?.Object ?? c.Object;
}
