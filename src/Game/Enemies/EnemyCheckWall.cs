namespace MeadowHop.Game.Enemies;

/// <summary>A bug's wall sensor: turns it at walls and flowers; the right-hand one also parts two bugs that meet.</summary>
internal sealed class EnemyCheckWall : Behaviour
{
    public const string RightHandName = "checkWallRigth";

    public EnemyBug? enemyBug;

    public override void OnCreate() => enemyBug = GetOnSelfOrAncestor<EnemyBug>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Ground") enemyBug!.direction = !enemyBug.direction;
        // Only the left bug's right-hand sensor settles a meeting, so it is settled once.
        if (other.Tag == "EnemyBug" && Object.Name == RightHandName)
        {
            other.Object.Get<EnemyBug>()!.direction = true;
            enemyBug!.direction = false;
        }
        if (other.Tag == "EnemyFlower") enemyBug!.direction = !enemyBug.direction;
    }
}
