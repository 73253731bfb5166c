namespace Skerry.Engine;

/// <summary>The places a behaviour keeps in the world's lists, one for each callback it may be called for.</summary>
internal static class BehaviourSlots
{
    public struct Update : IIndexSlot<Behaviour>
    {
        public static ref int Index(Behaviour b) => ref b._updateIndex;
    }

    public struct Late : IIndexSlot<Behaviour>
    {
        public static ref int Index(Behaviour b) => ref b._lateIndex;
    }

    public struct Fixed : IIndexSlot<Behaviour>
    {
        public static ref int Index(Behaviour b) => ref b._fixedIndex;
    }

    public struct Start : IIndexSlot<Behaviour>
    {
        public static ref int Index(Behaviour b) => ref b._startIndex;
    }
}
