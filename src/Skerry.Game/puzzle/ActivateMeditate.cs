namespace Skerry.Game;

/// <summary>Makes the characters standing in its detector meditate, and stops those that left.</summary>
public class ActivateMeditate : BaseTriggerValueActivated
{
    /// <summary>Room for both characters, on the characters' layer.</summary>
    protected override void OnValidate()
    {
        if (conditional == null) return;
        conditional.sendThroughMode = SendThroughMode.ComplexAction;
        conditional.colliderPoolSize = 2;
        conditional.mask = new LayerMask(1 << 12);
    }

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(SimpleTrigger cond)
    {
        // Those that left first, then those inside: a character in both lists keeps meditating.
        Set(cond.old, false);
        Set(cond.data, true);
    }

    static void Set(Collider?[]? slots, bool meditate)
    {
        if (slots == null) return;
        for (int i = 0; i < slots.Length; i++)
        {
            Collider? c = slots[i];
            if (c == null || !c.IsAlive) continue;
            Entity? e = c.sceneObject.name == "Player" ? Player.Instance : PlayerAI.Instance;
            if (e != null) e.forceMeditate = meditate;
        }
    }
}
