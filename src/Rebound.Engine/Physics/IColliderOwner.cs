namespace Rebound.Engine.Physics;

/// <summary>
/// What keeps a collider in step with a moving owner (a collider component following its transform). The
/// collider reads its layer and tag from the owner live, since those can change without notice; pose
/// changes are pushed: the owner calls <see cref="PhysicsWorld.RequestSync"/> once per burst of changes
/// and the world calls <see cref="SyncPose"/> before its next query.
/// </summary>
internal interface IColliderOwner
{
    int OwnerLayer { get; }
    string OwnerTag { get; }
    void SyncPose();
}
