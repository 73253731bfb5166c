namespace Skerry.Game;

/// <summary>The scripted companion.</summary>
public class PlayerAI : Entity
{
    static PlayerAI? _instance;

    /// <summary>The companion in the loaded scenes, or null; nothing is created.</summary>
    public static PlayerAI? Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive) _instance = SceneObject.FindObjectOfType<PlayerAI>();
            return _instance;
        }
    }

    /// <summary>Prepares the companion for play.</summary>
    public virtual void initAi() => myAgent = GetComponent<NavMeshAgent>();
}
