using System.Collections.Concurrent;

namespace Skerry.Engine;

/// <summary>
/// Named asset types a scene field can refer to by a plain string (meshes, materials, sounds, sprites, animator
/// controllers, prefabs). Each engine service registers a resolver for its type.
/// </summary>
internal static class AssetTypes
{
    static readonly ConcurrentDictionary<Type, Func<World, string, object?>> Resolvers = new();
    static readonly ConcurrentBag<Action<World>> Releasers = new();

    static AssetTypes()
    {
        Register<Prefab>((w, name) => Prefab.Load(w, name));
        AddReleaser(Prefab.ReleaseAll);
    }

    /// <summary>Makes T a named asset type: resolve returns the asset or null when there is none of that name.</summary>
    public static void Register<T>(Func<World, string, T?> resolve) where T : class => Resolvers[typeof(T)] = resolve;

    /// <summary>Adds a cache release run by <see cref="Resources.UnloadUnusedAssets"/>.</summary>
    public static void AddReleaser(Action<World> release) => Releasers.Add(release);

    public static bool IsAsset(Type t)
    {
        EnsureEngineTypes();
        return Resolvers.ContainsKey(t);
    }

    public static object? Resolve(World w, Type t, string name)
    {
        EnsureEngineTypes();
        return Resolvers.TryGetValue(t, out var r) ? r(w, name) : null;
    }

    public static void ReleaseAll(World w)
    {
        // A cache filled by a direct look-up (Mesh.Find, AudioClip.Find) has its releaser registered only here.
        EnsureEngineTypes();
        foreach (Action<World> r in Releasers) r(w);
    }

    static bool _engineTypesReady;

    /// <summary>Runs the static constructors of engine types that register resolvers.</summary>
    internal static void EnsureEngineTypes()
    {
        if (_engineTypesReady) return;
        _engineTypesReady = true;
        foreach (Type t in typeof(AssetTypes).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(NamedAssetAttribute), false))
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        }
    }
}

/// <summary>Marks an engine type whose static constructor registers a named-asset resolver.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class NamedAssetAttribute : Attribute { }
