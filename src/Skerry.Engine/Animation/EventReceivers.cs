using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Skerry.Engine;

/// <summary>
/// Finds the method an animation event calls on a behaviour type, once per type, method name and argument kind,
/// and compiles a delegate for it.
/// </summary>
/// <remarks>
/// The method may be public or private (public only on engine types), declared on the type or a base, with no
/// parameter or one int, float or string parameter. The best match wins, the most derived type first: an int
/// argument goes to (int), then (float), then (); a float to (float), then (); a string to (string), then (); an
/// event without an argument to (), then to a one-parameter overload given 0, 0 or "".
/// </remarks>
internal static class EventReceivers
{
    static readonly ConcurrentDictionary<(Type, string, EventArgKind), Action<Behaviour, ClipEvent>?> Cache = new();

    static readonly Type?[][] Preference =
    {
        new[] { (Type?)null, typeof(int), typeof(float), typeof(string) }, // None
        new[] { typeof(int), typeof(float), (Type?)null },                 // Int
        new[] { typeof(float), (Type?)null },                              // Float
        new[] { typeof(string), (Type?)null },                             // String
    };

    /// <summary>The receiver on type, or null when the type has no method of that name with a usable signature.</summary>
    public static Action<Behaviour, ClipEvent>? For(Type type, string function, EventArgKind kind)
    {
        if (Cache.TryGetValue((type, function, kind), out Action<Behaviour, ClipEvent>? d)) return d;
        d = Build(type, function, kind);
        Cache[(type, function, kind)] = d;
        return d;
    }

    static Action<Behaviour, ClipEvent>? Build(Type type, string function, EventArgKind kind)
    {
        var candidates = new List<MethodInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            // Engine types answer only through their public methods; the rest is bookkeeping.
            bool engine = t.Assembly == typeof(Behaviour).Assembly;
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name == function && !m.ContainsGenericParameters && m.GetParameters().Length <= 1 && (m.IsPublic || !engine))
                    candidates.Add(m);
            }
        }
        foreach (Type? wanted in Preference[(int)kind])
        {
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] ps = m.GetParameters();
                Type? has = ps.Length == 0 ? null : ps[0].ParameterType;
                if (has == wanted) return Compile(m, wanted, kind);
            }
        }
        return null;
    }

    static Action<Behaviour, ClipEvent> Compile(MethodInfo m, Type? parameter, EventArgKind kind)
    {
        ParameterExpression b = Expression.Parameter(typeof(Behaviour), "b");
        ParameterExpression e = Expression.Parameter(typeof(ClipEvent), "e");
        Expression target = Expression.Convert(b, m.DeclaringType!);
        Expression call;
        if (parameter == null) call = Expression.Call(target, m);
        else
        {
            Expression arg = kind switch
            {
                EventArgKind.Int when parameter == typeof(int) => Expression.Field(e, nameof(ClipEvent.intValue)),
                EventArgKind.Int => Expression.Convert(Expression.Field(e, nameof(ClipEvent.intValue)), typeof(float)),
                EventArgKind.Float => Expression.Field(e, nameof(ClipEvent.floatValue)),
                EventArgKind.String => Expression.Field(e, nameof(ClipEvent.stringValue)),
                _ => parameter == typeof(string) ? Expression.Constant("") : Expression.Default(parameter),
            };
            call = Expression.Call(target, m, arg);
        }
        return Expression.Lambda<Action<Behaviour, ClipEvent>>(call, b, e).Compile();
    }
}
