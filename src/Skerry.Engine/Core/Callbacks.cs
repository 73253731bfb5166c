/*
 * Finds which Behaviour callbacks a type overrides and packs them into a bit set. The Behaviour
 * constructor calls CallbackTable.For, which answers from a cache and scans by reflection only
 * when the type is missing there. Scan matches methods to flags by name, so a flag must be spelled
 * exactly like its callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>The lifecycle callbacks a behaviour type overrides, found once per type by reflection.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnValidate = 1 << 8,
    OnTriggerEnter = 1 << 9,
    OnTriggerStay = 1 << 10,
    OnTriggerExit = 1 << 11,
    OnPreCull = 1 << 12,
    OnPostRender = 1 << 13,
    OnRenderImage = 1 << 14,
    OnApplicationQuit = 1 << 15,

    Ticked = Start | Update | LateUpdate | FixedUpdate,
    Trigger = OnTriggerEnter | OnTriggerStay | OnTriggerExit,
}

internal static class CallbackTable
{
    static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();
    static readonly string[] Names = Enum.GetNames<Callbacks>();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, Scan);

    static Callbacks Scan(Type type)
    {
        Callbacks result = Callbacks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            // An override's base definition is the Behaviour method, whereas a method that hides
            // it with new is its own, so it is skipped.
            if (!m.IsVirtual || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            if (m.DeclaringType == typeof(Behaviour)) continue;
            foreach (string n in Names)
            {
                if (n == m.Name && Enum.TryParse(n, out Callbacks c)) result |= c;
            }
        }
        return result;
    }
}
