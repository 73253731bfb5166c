using System.Collections.Concurrent;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>
/// The designer-settable members of a type (its instance fields, public or private, and public settable properties
/// of engine components), found by reflection once per type and cached.
/// </summary>
internal sealed class FieldTable
{
    static readonly ConcurrentDictionary<Type, FieldTable> Cache = new();

    public readonly Dictionary<string, Member> byName = new(StringComparer.Ordinal);
    /// <summary>Fields in declaration order, base types first (what clones copy and dumps write).</summary>
    public readonly List<FieldInfo> fields = new();

    public sealed class Member
    {
        public readonly string name;
        public readonly Type type;
        readonly FieldInfo? _field;
        readonly PropertyInfo? _property;

        public Member(FieldInfo f)
        {
            name = f.Name;
            type = f.FieldType;
            _field = f;
        }

        public Member(PropertyInfo p)
        {
            name = p.Name;
            type = p.PropertyType;
            _property = p;
        }

        public void Set(object target, object? value)
        {
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }

        public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);
    }

    public static FieldTable For(Type t) => Cache.GetOrAdd(t, Build);

    /// <summary>Delegates and lists of them are runtime wiring, never designer data.</summary>
    static bool IsDelegateLike(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsDelegateLike(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(Delegate).IsAssignableFrom(t.GetGenericArguments()[0]);
    }

    static FieldTable Build(Type type)
    {
        var table = new FieldTable();
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (f.Name.Contains('<') || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (IsDelegateLike(f.FieldType)) continue;
                if (t == typeof(Behaviour)) continue;
                // Engine types expose only their public fields; their private ones are bookkeeping.
                if (t.Assembly == typeof(Component).Assembly && !f.IsPublic) continue;
                table.fields.Add(f);
                table.byName.TryAdd(f.Name, new Member(f));
            }
            if (t.Assembly != typeof(Component).Assembly && t != typeof(Behaviour)) continue;
            foreach (PropertyInfo p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || !p.SetMethod.IsPublic) continue;
                table.byName.TryAdd(p.Name, new Member(p));
            }
        }
        return table;
    }
}
