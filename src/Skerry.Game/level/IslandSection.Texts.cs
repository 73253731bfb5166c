namespace Skerry.Game;

public partial class IslandSection
{
    // The script's lines repeat every frame while the companion follows or retries; each text is built once.
    static readonly int s_typeCount = MaxType() + 1;
    string?[]? _calledTexts;
    string?[]? _tryingTexts;

    static int MaxType()
    {
        int max = 0;
        foreach (ActionType t in Enum.GetValues<ActionType>()) max = Math.Max(max, (int)t);
        return max;
    }

    /// <summary>"Called [action]: type", cached per action (from -1) and type.</summary>
    string CalledText(int action, ActionType type)
    {
        int row = action + 1;
        if (row < 0 || row > actions.Length || (uint)type >= (uint)s_typeCount) return "Called [" + action + "]: " + type;
        int size = (actions.Length + 1) * s_typeCount;
        if (_calledTexts == null || _calledTexts.Length != size) _calledTexts = new string?[size];
        ref string? text = ref _calledTexts[row * s_typeCount + (int)type];
        return text ??= "Called [" + action + "]: " + type;
    }

    /// <summary>"Trying action index", cached per index from -1 to one past the script.</summary>
    string TryingText(int index)
    {
        int slot = index + 1;
        if (slot < 0 || slot > actions.Length + 1) return "Trying action " + index;
        if (_tryingTexts == null || _tryingTexts.Length != actions.Length + 2) _tryingTexts = new string?[actions.Length + 2];
        return _tryingTexts[slot] ??= "Trying action " + index;
    }
}
