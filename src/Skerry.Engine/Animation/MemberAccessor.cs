/*
 * Turns a component type and a member name into a compiled setter and getter that carry the value
 * in a Vector4 whatever its kind. For asks a static cache first; on a miss Build walks the type
 * and its bases, KindOf tests the member's type, and Make compiles the two delegates. Float, bool
 * and int travel in X alone, while a Color fills X, Y, Z and W with r, g, b and a. A failed lookup
 * is cached as null too, so its reflection is not repeated.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>
/// Reads and writes a float, bool, int or Color member (field or property, public or private) of a component
/// through delegates compiled once per type and member, so that animating it neither boxes nor reflects per frame.
/// </summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Keyed by the type asked for, not the declaring one, so a base member reached through two
    /// derived types gets two entries.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    public readonly Type owner;
    public readonly string name;
    public readonly FieldValueKind kind;
    /// <summary>
    /// Casts its object to the member's declaring type, so an instance of an unrelated type throws
    /// InvalidCastException.
    /// </summary>
    public readonly Action<object, Vector4> set;
    public readonly Func<object, Vector4> get;

    MemberAccessor(Type owner, string name, FieldValueKind kind, Action<object, Vector4> set, Func<object, Vector4> get)
    {
        this.owner = owner;
        this.name = name;
        this.kind = kind;
        this.set = set;
        this.get = get;
    }

    /// <summary>The accessor of a member of type, or null when it has no writable member of a supported kind.</summary>
    public static MemberAccessor? For(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out MemberAccessor? a)) return a;
        // Two threads that miss together may both build; the accessors are equivalent and the
        // later write stays.
        a = Build(type, name);
        Cache[(type, name)] = a;
        return a;
    }

    static MemberAccessor? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection on a derived type does not return private members of its bases, so each level
        // is asked for its own. The most derived usable member wins, a field before a property,
        // and one of an unsupported type does not end the search.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, flags);
            if (f != null && !f.IsInitOnly && KindOf(f.FieldType) is FieldValueKind fk) return Make(type, name, fk, f);
            PropertyInfo? p = t.GetProperty(name, flags);
            // CanWrite is also true for a private setter; indexers are left out because the
            // delegates have no index to pass.
            if (p != null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && KindOf(p.PropertyType) is FieldValueKind pk)
                return Make(type, name, pk, p);
        }
        return null;
    }

    static FieldValueKind? KindOf(Type t)
    {
        if (t == typeof(float)) return FieldValueKind.Float;
        if (t == typeof(bool)) return FieldValueKind.Bool;
        if (t == typeof(int)) return FieldValueKind.Int;
        if (t == typeof(Color)) return FieldValueKind.Color;
        return null;
    }

    static MemberAccessor Make(Type type, string name, FieldValueKind kind, MemberInfo m)
    {
        ParameterExpression obj = Expression.Parameter(typeof(object), "o");
        ParameterExpression v = Expression.Parameter(typeof(Vector4), "v");
        // Through the declaring type, so that a private member of a base class is reachable.
        MemberExpression member = m is FieldInfo f
            ? Expression.Field(Expression.Convert(obj, f.DeclaringType!), f)
            : Expression.Property(Expression.Convert(obj, m.DeclaringType!), (PropertyInfo)m);
        Expression x = Expression.Field(v, nameof(Vector4.X));
        // Interpolated values need a rule for the discrete kinds: a bool is true from 0.5 up, and
        // an int rounds half to even, so 2.5 gives 2 and 3.5 gives 4.
        Expression value = kind switch
        {
            FieldValueKind.Float => x,
            FieldValueKind.Bool => Expression.GreaterThanOrEqual(x, Expression.Constant(0.5f)),
            FieldValueKind.Int => Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, x), typeof(int)),
            _ => Expression.New(typeof(Color).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!,
                x, Expression.Field(v, nameof(Vector4.Y)), Expression.Field(v, nameof(Vector4.Z)), Expression.Field(v, nameof(Vector4.W))),
        };
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(member, value), obj, v).Compile();

        ConstructorInfo v4 = typeof(Vector4).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!;
        Expression zero = Expression.Constant(0f);
        // Mirrors the setter's layout, so a value read can be written back; ints beyond 2^24 may
        // lose precision as floats.
        Expression read = kind switch
        {
            FieldValueKind.Float => Expression.New(v4, member, zero, zero, zero),
            FieldValueKind.Bool => Expression.New(v4, Expression.Condition(member, Expression.Constant(1f), zero), zero, zero, zero),
            FieldValueKind.Int => Expression.New(v4, Expression.Convert(member, typeof(float)), zero, zero, zero),
            _ => Expression.New(v4, Expression.Field(member, nameof(Color.r)), Expression.Field(member, nameof(Color.g)),
                Expression.Field(member, nameof(Color.b)), Expression.Field(member, nameof(Color.a))),
        };
        var get = Expression.Lambda<Func<object, Vector4>>(read, obj).Compile();
        return new MemberAccessor(type, name, kind, set, get);
    }
}
