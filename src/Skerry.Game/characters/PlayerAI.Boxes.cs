namespace Skerry.Game;

// Stand-in until the movable box's API lands: no box can be reached.
public partial class PlayerAI
{
    readonly MovingBox?[] _ownSlots = new MovingBox?[2];

    /// <summary>A new companion uses its own box slots.</summary>
    public PlayerAI() => _mBs = _ownSlots;

    MovingBox? Selected() => currentBD >= 0 && currentBD < _mBs.Length ? _mBs[currentBD] : null;
    void ReleaseSlot0() { }
    void LetGoOfSlot0() { }
    void DropFallingSlot0() { }
    public bool MoveToBox(MovingBox mb) => false;
    public bool MoveToMultipleBox(MovingBox?[] mbs) => false;
    public bool PushBoxTo(SceneNode t, float dt) => false;
    public bool PushBoxesTo(SceneNode?[] t, float dt) => false;
    void UpdateMovingToBox(IslandSection section) { }
    void UpdateMovingToMultipleBoxes(IslandSection section) { }
    void UpdatePushingBox(IslandSection section, float dt) { }
    void UpdatePushingMultipleBoxes(IslandSection section, float dt) { }
}
