using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>Creates components through constructor delegates compiled once per type, and finds types by name.</summary>
internal static class ComponentFactory
{
    static readonly ConcurrentDictionary<Type, Func<Component>> Ctors = new();
    static Dictionary<string, Type>? _byName;
    static readonly HashSet<string> Ambiguous = new();
    static readonly object Gate = new();

    public static Component Create(Type type) => Ctors.GetOrAdd(type, Compile)();

    static Func<Component> Compile(Type type)
    {
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) throw new InvalidOperationException($"component type '{type.Name}' has no parameterless constructor");
        return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
    }

    /// <summary>The component type with this simple name in the loaded assemblies that reference the engine.</summary>
    public static Type? Find(string name, out bool ambiguous)
    {
        lock (Gate)
        {
            if (_byName == null) Scan();
            ambiguous = Ambiguous.Contains(name);
            return _byName!.TryGetValue(name, out Type? t) ? t : null;
        }
    }

    /// <summary>Makes the types of an assembly findable (for assemblies loaded after the first look-up).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (_byName == null) Scan();
            Add(assembly);
        }
    }

    static void Scan()
    {
        _byName = new Dictionary<string, Type>();
        string engine = typeof(Component).Assembly.GetName().Name!;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a == typeof(Component).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == engine)) Add(a);
        }
    }

    static void Add(Assembly a)
    {
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (Type t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            if (_byName!.TryGetValue(t.Name, out Type? existing))
            {
                if (existing != t) Ambiguous.Add(t.Name);
            }
            else _byName[t.Name] = t;
        }
    }
}

/// <summary>Makes component types findable by name in scene files.</summary>
public static class ComponentTypes
{
    /// <summary>Registers the component types of an assembly (assemblies loaded before the first scene load are found anyway).</summary>
    public static void Register(Assembly assembly) => ComponentFactory.Register(assembly);
}
