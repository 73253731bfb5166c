namespace Skerry.Game;

/// <summary>
/// When its signal turns true, gives the player and the companion the bodies chosen here with the matching walking
/// speed and acceleration, or hides the companion.
/// </summary>
public class ChangePlayer : BaseTriggerActivated
{
    ChangePlayerType chosePlayerType = ChangePlayerType.Child;
    ChangePlayerAIType chosePlayerAiType = ChangePlayerAIType.None;
    /// <summary>The child's agent speed, in units per second.</summary>
    public float childSpeed = 6f;
    /// <summary>The child's agent acceleration, in units per second squared.</summary>
    public float childAcceleration = 50f;
    /// <summary>The adult's agent speed, in units per second.</summary>
    public float adultSpeed = 7f;
    /// <summary>The adult's agent acceleration, in units per second squared.</summary>
    public float adultAcceleration = 70f;
    // Kept so that a companion this reaction hid can be shown again: a hidden object is no longer found by a search.
    PlayerAI? _ai;

    /// <inheritdoc/>
    protected override void OnConditionalUpdate(bool cond)
    {
        if (!cond) return;
        Player? player = Player.Instance;
        if (player != null)
        {
            bool adult = chosePlayerType == ChangePlayerType.Adult;
            SetPace(player.myAgent, adult);
            ShowBody(player, adult);
        }

        if (_ai == null || !_ai.IsAlive) _ai = PlayerAI.Instance;
        PlayerAI? ai = _ai;
        if (ai == null)
        {
            Log.Warning("ChangePlayer " + name + " finds no companion; only the player changes", this);
            return;
        }
        if (chosePlayerAiType == ChangePlayerAIType.None)
        {
            ai.sceneObject.SetActive(false);
            return;
        }
        bool aiAdult = chosePlayerAiType == ChangePlayerAIType.Adult;
        ai.sceneObject.SetActive(true);
        // The companion puts its agent back to this speed every frame.
        ai.speed = aiAdult ? adultSpeed : childSpeed;
        SetPace(ai.myAgent, aiAdult);
        ShowBody(ai, aiAdult);
    }

    void SetPace(NavMeshAgent? agent, bool adult)
    {
        if (agent == null) return;
        agent.speed = adult ? adultSpeed : childSpeed;
        agent.acceleration = adult ? adultAcceleration : childAcceleration;
    }

    static void ShowBody(Entity e, bool adult)
    {
        e.childObject?.SetActive(!adult);
        e.adultObject?.SetActive(adult);
    }
}
