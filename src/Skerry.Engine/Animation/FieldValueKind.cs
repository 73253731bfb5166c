namespace Skerry.Engine;

/// <summary>The value type of a component member a curve writes.</summary>
internal enum FieldValueKind : byte
{
    Float,
    Bool,
    Int,
    Color,
}
