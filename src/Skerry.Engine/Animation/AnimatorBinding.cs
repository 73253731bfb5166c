namespace Skerry.Engine;

/// <summary>One animated property of one node, resolved when the animator binds its controller.</summary>
internal struct AnimatorBinding
{
    public SceneNode node;
    public CurveProperty property;
    public string colorName;
    public MeshRenderer? renderer;
    public Component? component;
    public MemberAccessor? member;

    /// <summary>The material a colour curve writes.</summary>
    /// <remarks>
    /// The shared material for now: every renderer using it changes too. This is the one place to switch to the
    /// renderer's own copy (<c>MeshRenderer.material</c>) once renderers have it.
    /// </remarks>
    public static Material? AnimatedMaterial(MeshRenderer r) => r.sharedMaterial;

    /// <summary>Blending between two states steps for activity and whole-number or true/false fields.</summary>
    public bool stepped => property == CurveProperty.Active
        || (property == CurveProperty.Field && member!.kind is FieldValueKind.Bool or FieldValueKind.Int);
}
