namespace Skerry.Engine;

/// <summary>How a transition condition tests its parameter.</summary>
internal enum AnimatorConditionMode : byte
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
