namespace FeralArena.Platform;

/// <summary>
/// Draws a mesh at its object's transform. The first material colours the mesh; a second one
/// is drawn over it (a decal or a burnt skin over the base colour).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    /// <summary>One or two materials; further ones are ignored.</summary>
    public Material[] Materials = [new Material()];

    /// <summary>Whether it throws a shadow when the scene's sun casts them (<see cref="RenderSettings.Shadows"/>); it receives them either way.</summary>
    public bool CastShadows = true;

    /// <summary>
    /// Metres from the camera beyond which <see cref="LodMesh"/> is drawn instead of <see cref="Mesh"/>,
    /// in the view and in the shadow map (0: the full mesh at every distance).
    /// </summary>
    public float LodDistance;

    /// <summary>The simpler mesh of the same bounds drawn beyond <see cref="LodDistance"/>; none: the part is left out there (a detail too small to see).</summary>
    public Mesh? LodMesh;

    /// <summary>
    /// A coarse stand-in of the same outline that casts the shadow instead (a shadow shows only
    /// the outline); none: the LOD mesh, or else the mesh, casts it.
    /// </summary>
    public Mesh? ShadowMesh;

    /// <summary>The mesh the shadow map draws for this renderer: the stand-in, else the coarser mesh, else the mesh (empty ones skipped).</summary>
    public Mesh? ShadowCaster => ShadowMesh is { TriangleCount: > 0 } standIn ? standIn : LodMesh is { TriangleCount: > 0 } coarse ? coarse : Mesh;

    /// <summary>
    /// Lies under everything else in view (the ground, the sea): drawn after the other solid
    /// meshes, so what stands on it has already hidden most of it from the depth test by then
    /// and those pixels are never shaded. Several go nearest first.
    /// </summary>
    public bool Ground;

    /// <summary>
    /// Held in front of the eye (arms, the gun): drawn after the world in a depth range of its
    /// own, so walls and grass never cut into it.
    /// </summary>
    public bool ViewModel;

    [NoCopy]
    private bool _ownsFirst;

    /// <summary>The first material, shared with every copy of the same template.</summary>
    public Material SharedMaterial
    {
        get => Materials.Length > 0 ? Materials[0] : throw new InvalidOperationException($"{this} has no material.");
        set
        {
            EnsureSlot();
            Materials[0] = value;
        }
    }

    /// <summary>
    /// The first material of this renderer alone: on first use it is copied, so changing its
    /// colour or texture does not change other copies of the template.
    /// </summary>
    public Material Material
    {
        get
        {
            EnsureSlot();
            if (!_ownsFirst)
            {
                Materials[0] = Materials[0].Clone();
                _ownsFirst = true;
            }

            return Materials[0];
        }
        set
        {
            EnsureSlot();
            Materials[0] = value;
            _ownsFirst = true;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Add(GameObject.Scene!.GetSystem<RenderWorld>().MeshRenderers, this);

    protected internal override void OnDisable() => RenderWorld.Remove(GameObject.Scene!.GetSystem<RenderWorld>().MeshRenderers, this);

    private void EnsureSlot()
    {
        if (Materials.Length == 0)
        {
            Materials = [new Material()];
        }
    }
}
