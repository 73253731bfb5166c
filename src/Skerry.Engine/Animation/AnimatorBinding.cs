namespace Skerry.Engine;

/// <summary>One animated property of one node, resolved when the animator binds its controller.</summary>
internal struct AnimatorBinding
{
    public SceneNode node;
    public CurveProperty property;
    public string colorName;
    /// <summary><see cref="Shader.PropertyToID"/> of <see cref="colorName"/>.</summary>
    public int colorId;
    public MeshRenderer? renderer;
    public Component? component;
    public MemberAccessor? member;

    /// <summary>The material a colour curve writes: the renderer's own copy, so the shared material stays as it is.</summary>
    public static Material? AnimatedMaterial(MeshRenderer r) => r.material;

    /// <summary>Blending between two states steps for activity and whole-number or true/false fields.</summary>
    public bool stepped => property == CurveProperty.Active
        || (property == CurveProperty.Field && member!.kind is FieldValueKind.Bool or FieldValueKind.Int);
}
