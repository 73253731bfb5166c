/*
 * Finds the structs that the desktop assembly exchanges with Raylib-cs and checks that each can
 * cross into native code unchanged. StructsPassedToRaylib goes through every method and
 * constructor, Callees decodes its IL into the methods it refers to, and parameter and return
 * types are collected from those in the raylib assembly. Blittable then judges each struct field
 * by field. A second test tries Blittable on types whose answer is known.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;

namespace Skerry.Play.Tests;

/// <summary>
/// Every struct the backend hands to raylib (or gets back) crosses into native code as raw memory: it must be
/// blittable. The structs are found by reading the backend's own IL for calls into Raylib-cs, so a new call is
/// checked without anyone listing it here.
/// </summary>
public class RaylibStructTests
{
    [Fact]
    public void Every_struct_passed_to_raylib_is_blittable()
    {
        Dictionary<Type, string> used = StructsPassedToRaylib();
        // An empty scan would report no problems, so a minimum number of structs guards against a
        // decoder that has stopped finding calls.
        Assert.True(used.Count >= 5, "the IL scan found too few raylib calls: " + string.Join(", ", used.Keys.Select(t => t.Name)));
        var problems = new List<string>();
        foreach ((Type t, string where) in used)
            if (!Blittable(t, out string why)) problems.Add($"{t.FullName} (passed in {where}): {why}");
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(typeof(bool), false)]
    [InlineData(typeof(char), false)]
    [InlineData(typeof(WithBool), false)]
    [InlineData(typeof(WithString), false)]
    [InlineData(typeof(Raylib_cs.Color), true)]
    [InlineData(typeof(System.Numerics.Matrix4x4), true)]
    public void The_blittable_check_itself_tells_them_apart(Type t, bool expected) => Assert.Equal(expected, Blittable(t, out _));

#pragma warning disable CS0649 // only their layout is looked at
    /// <summary>
    /// The int comes first in both structs, so the check must go past a good field to reach the bad
    /// one.
    /// </summary>
    struct WithBool { public int a; public bool b; }
    struct WithString { public int a; public string b; }
#pragma warning restore CS0649

    /// <summary>
    /// Maps each struct to the first place it was seen; TryAdd keeps that one, and it serves only
    /// to make the failure message useful.
    /// </summary>
    static Dictionary<Type, string> StructsPassedToRaylib()
    {
        Assembly desktop = typeof(Skerry.Desktop.Program).Assembly;
        Assembly raylib = typeof(Raylib_cs.Raylib).Assembly;
        var found = new Dictionary<Type, string>();
        // DeclaredOnly keeps inherited methods from being scanned again for each derived type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (Type type in desktop.GetTypes())
        {
            foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                foreach (MethodBase callee in Callees(m))
                {
                    if (callee.DeclaringType?.Assembly != raylib) continue;
                    IEnumerable<Type> types = callee.GetParameters().Select(p => p.ParameterType);
                    if (callee is MethodInfo mi) types = types.Append(mi.ReturnType);
                    foreach (Type t in types)
                    {
                        // Strips every layer of reference, pointer and array, so a Color*[] is
                        // recorded as Color.
                        Type u = t;
                        while (u.IsByRef || u.IsPointer || u.IsArray) u = u.GetElementType()!;
                        // Bare primitives and enums are left out here; Blittable meets them only
                        // as fields.
                        if (u.IsValueType && !u.IsPrimitive && !u.IsEnum && u != typeof(void) && !u.IsFunctionPointer)
                            found.TryAdd(u, $"{type.Name}.{m.Name} → {callee.DeclaringType!.Name}.{callee.Name}");
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value. Two-byte opcodes are therefore negative: FE 01 is
    /// found under -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The methods a method's IL calls (call, callvirt, newobj, ldftn).</summary>
    static IEnumerable<MethodBase> Callees(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { il = null; }
        // Abstract and extern methods have no IL and yield nothing.
        if (il == null) yield break;
        // Tokens inside generic code can refer to type parameters, which ResolveMethod needs these
        // arguments to resolve.
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // FE announces a two-byte opcode; any other byte is an opcode by itself.
            short value = il[pos] == 0xFE && pos + 1 < il.Length ? (short)(0xFE00 | il[pos + 1]) : il[pos];
            pos += il[pos] == 0xFE ? 2 : 1;
            // Without the opcode its operand length is unknown, and every later position would be
            // wrong, so the scan of this method ends.
            if (!OpCodeTable.TryGetValue(value, out OpCode op)) yield break;
            int size = OperandSize(op.OperandType, il, pos);
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                // A token that cannot be resolved is passed over; pos still moves past it, so
                // decoding continues in step.
                try { callee = m.Module.ResolveMethod(BitConverter.ToInt32(il, pos), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (callee != null) yield return callee;
            }
            pos += size;
        }
    }

    /// <summary>
    /// The operand's length in bytes, which must be exact for the next opcode to be found. A switch
    /// holds a count and then that many 4-byte targets, so three targets take 16 bytes. The default
    /// covers tokens, 32-bit numbers and long branches.
    /// </summary>
    static int OperandSize(OperandType t, byte[] il, int pos) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
        _ => 4,
    };

    /// <summary>
    /// Recurses through nested structs, each level putting its field in front of the reason:
    /// WithBool gives "field WithBool.b: Boolean has no single native layout". When the answer is
    /// true, why is empty.
    /// </summary>
    static bool Blittable(Type t, out string why)
    {
        why = "";
        // Must precede the value type test, which a pointer would fail. What it points to is not
        // examined.
        if (t.IsPointer || t.IsFunctionPointer) return true;
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        if (t.IsPrimitive)
        {
            if (t == typeof(bool) || t == typeof(char)) why = $"{t.Name} has no single native layout";
            return why.Length == 0;
        }
        if (!t.IsValueType)
        {
            why = $"{t.Name} is a reference";
            return false;
        }
        if (t.IsAutoLayout)
        {
            why = $"{t.Name} has automatic layout";
            return false;
        }
        // Private fields count too, as they take up space in the layout; static ones do not and
        // are left out.
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!Blittable(f.FieldType, out string inner))
            {
                why = $"field {t.Name}.{f.Name}: {inner}";
                return false;
            }
        }
        return Marshal.SizeOf(t) > 0;
    }
}
