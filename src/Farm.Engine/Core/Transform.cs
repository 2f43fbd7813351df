/*
 * Keeps the object hierarchy and converts between local and world placement. Only local values are
 * stored; world position, rotation and scale are worked out by walking up the parents. Setters go
 * through Touch, which raises a version number, and the cached world matrix is rebuilt when its
 * own version or the combined version of its ancestors differs from the one it was built with.
 * SetParent moves a transform between a parent's child list and the scene's root list. Affine2D
 * supplies the matrix arithmetic.
 */
namespace Farm.Engine;

/// <summary>
/// Position, rotation (about z, degrees) and scale relative to the parent. The game is 2D: z carries
/// no depth for drawing (sorting layers and orders do) but is kept so positions round-trip.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private float localRotZ;
    private Vector3 localScl = Vector3.one;
    private Transform? parentRef;
    private readonly List<Transform> children = new();
    private int version;
    private int cachedVersion = -1;
    private int cachedParentVersion = -1;
    private Affine2D cachedWorld;

    public Transform? parent => parentRef;
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform root { get { var t = this; while (t.parentRef is not null) t = t.parentRef; return t; } }

    /// <summary>Changes whenever this transform or an ancestor moves; lets renderers cache their geometry.</summary>
    public int WorldVersion { get { var v = version; for (var p = parentRef; p is not null; p = p.parentRef) v = unchecked(v * 31 + p.version); return v; } }

    public Vector3 localPosition { get => localPos; set { localPos = value; Touch(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Touch(); } }
    public float localRotationZ { get => localRotZ; set { localRotZ = value; Touch(); } }
    public Vector3 localEulerAngles { get => new(0, 0, localRotZ); set => localRotationZ = value.z; }
    /// <summary>
    /// World angles add up along the chain, so under a parent at 30 degrees, setting 90 stores a
    /// local 60.
    /// </summary>
    public Vector3 eulerAngles { get => new(0, 0, WorldRotationZ); set => localRotationZ = value.z - (parentRef?.WorldRotationZ ?? 0); }
    public float WorldRotationZ => localRotZ + (parentRef?.WorldRotationZ ?? 0);

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // A plain per-axis product that ignores rotation between levels.
            for (var p = parentRef; p is not null; p = p.parentRef) s = Vector3.Scale(s, p.localScl);
            return s;
        }
    }

    private void Touch()
    {
        // Descendants are not visited here; they notice the move because their WorldVersion and
        // matrix check include this number.
        version++;
        OnTransformChanged();
    }

    protected virtual void OnTransformChanged() { }

    /// <summary>Called inside <see cref="SetParent"/> once the new parent is set, before the change notice.</summary>
    internal virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays) { }

    /// <summary>Called when a child joins, leaves or changes its sibling index.</summary>
    internal virtual void OnChildrenChanged() { }

    public Affine2D LocalMatrix => Affine2D.TRS(new Vector2(localPos.x, localPos.y), localRotZ * Mathf.Deg2Rad, new Vector2(localScl.x, localScl.y));

    public Affine2D localToWorldMatrix
    {
        get
        {
            // Reading the parent's WorldVersion covers every ancestor, so a grandparent's move
            // also invalidates this cache. A root uses 0.
            int pv = parentRef?.WorldVersion ?? 0;
            if (cachedVersion == version && cachedParentVersion == pv) return cachedWorld;
            // The parent's matrix stands on the left because the local matrix must apply first.
            cachedWorld = parentRef is null ? LocalMatrix : parentRef.localToWorldMatrix * LocalMatrix;
            cachedVersion = version; cachedParentVersion = pv;
            return cachedWorld;
        }
    }

    public Affine2D worldToLocalMatrix => localToWorldMatrix.Inverse();

    public Vector3 position
    {
        get
        {
            var p = parentRef is null ? new Vector2(localPos.x, localPos.y) : parentRef.localToWorldMatrix.TransformPoint(new Vector2(localPos.x, localPos.y));
            // Depth is simply summed up the chain, untouched by rotation or scale; the setter
            // subtracts the same sum.
            return new Vector3(p.x, p.y, localPos.z + (parentRef?.position.z ?? 0));
        }
        set
        {
            var p = parentRef is null ? new Vector2(value.x, value.y) : parentRef.worldToLocalMatrix.TransformPoint(new Vector2(value.x, value.y));
            localPosition = new Vector3(p.x, p.y, value.z - (parentRef?.position.z ?? 0));
        }
    }

    public Vector3 TransformPoint(Vector3 local) { var p = localToWorldMatrix.TransformPoint(local); return new Vector3(p.x, p.y, local.z); }
    public Vector3 InverseTransformPoint(Vector3 world) { var p = worldToLocalMatrix.TransformPoint(world); return new Vector3(p.x, p.y, world.z); }

    public void Translate(Vector3 delta) => position = position + delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        // The walk starts at the new parent itself, so passing this transform also throws, and it
        // finishes before anything is changed.
        for (var p = newParent; p is not null; p = p.parentRef)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor");
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        // World values depend on the parent chain, so they must be read before parentRef changes.
        var worldPos = position; var worldRot = WorldRotationZ; var worldScale = lossyScale;
        var oldParent = parentRef;
        // A transform without a parent is listed among the scene's roots instead, so each branch
        // removes it from the list it is in.
        if (parentRef is not null) { parentRef.children.Remove(this); parentRef.OnChildrenChanged(); }
        else go.context.Scenes.RemoveRoot(go);
        parentRef = newParent;
        if (newParent is not null) { newParent.children.Add(this); newParent.OnChildrenChanged(); }
        else go.context.Scenes.AddRoot(go);
        if (worldPositionStays)
        {
            // The setter now converts through the new parent, which gives the local position that
            // keeps the world one.
            position = worldPos;
            localRotationZ = worldRot - (newParent?.WorldRotationZ ?? 0);
            var ps = newParent?.lossyScale ?? Vector3.one;
            // A world scale of 2 under a parent scaled by 4 becomes a local 0.5.
            localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
        }
        OnParentChanged(oldParent, worldPositionStays);
        // Needed even when local values were kept, since the same local values under another
        // parent give another world placement.
        Touch();
        bool isActive = go.activeInHierarchy;
        // Moving under an inactive parent, or out of one, can flip the effective state, and only a
        // flip is propagated.
        if (wasActive != isActive) go.PropagateActive(isActive);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? gameObject.context.Scenes.RootIndex(gameObject);
    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are; only children of a parent can be reordered.
        if (parentRef is null) return;
        parentRef.children.Remove(this);
        // The count is read after the removal, so it is the append position: with 4 children,
        // int.MaxValue clamps to 3 and lands last.
        parentRef.children.Insert(Math.Clamp(index, 0, parentRef.children.Count), this);
        parentRef.OnChildrenChanged();
        parentRef.Touch();
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void RemoveChild(Transform t) { children.Remove(t); OnChildrenChanged(); }

    /// <summary>Finds a descendant by name, or by a "a/b/c" path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            // Each part of the path is matched against direct children only, and the first of
            // several equal names wins.
            t = t?.children.FirstOrDefault(c => c.gameObject.name == part);
            if (t is null) return null;
        }
        return t;
    }

    /// <summary>
    /// Searches depth first, so a match nested under the first child is returned before a direct
    /// second child of that name. This transform itself is not tested.
    /// </summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other) { for (var t = this; t is not null; t = t.parentRef) if (t == other) return true; return false; }

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or destroy children without breaking the
    /// iteration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
}

/// <summary>A 2D affine transform: [a c tx; b d ty].</summary>
public readonly struct Affine2D
{
    /// <summary>
    /// The x axis maps to (a, b) and the y axis to (c, d). A default value is all zeros, which is
    /// not Identity.
    /// </summary>
    public readonly float a, b, c, d, tx, ty;
    public Affine2D(float a, float b, float c, float d, float tx, float ty) { this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; }
    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>
    /// Scales first, then rotates, then translates. A quarter turn with scale (2, 1) sends (1, 0)
    /// to (0, 2) before translation.
    /// </summary>
    public static Affine2D TRS(Vector2 t, float radians, Vector2 s)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new(cos * s.x, sin * s.x, -sin * s.y, cos * s.y, t.x, t.y);
    }

    /// <summary>
    /// The product applies n first and m second, so the order of operands matters.
    /// </summary>
    public static Affine2D operator *(Affine2D m, Affine2D n) => new(
        m.a * n.a + m.c * n.b, m.b * n.a + m.d * n.b,
        m.a * n.c + m.c * n.d, m.b * n.c + m.d * n.d,
        m.a * n.tx + m.c * n.ty + m.tx, m.b * n.tx + m.d * n.ty + m.ty);

    public Vector2 TransformPoint(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);
    /// <summary>
    /// Leaves out the translation, as suits directions and offsets.
    /// </summary>
    public Vector2 TransformVector(Vector2 v) => new(a * v.x + c * v.y, b * v.x + d * v.y);

    public Affine2D Inverse()
    {
        float det = a * d - b * c;
        // A matrix flattened by a zero scale has no inverse; Identity avoids dividing by zero, and
        // points then pass through unchanged.
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float id = 1f / det;
        return new(d * id, -b * id, -c * id, a * id, (c * ty - d * tx) * id, (b * tx - a * ty) * id);
    }

    public Vector2 Translation => new(tx, ty);
    public float RotationRadians => MathF.Atan2(b, a);
    /// <summary>
    /// The x scale is a length and so never negative; a mirror shows up in y through the
    /// determinant's sign. A scale of (-1, 1) reads back as (1, -1) with a half turn.
    /// </summary>
    public Vector2 Scale => new(MathF.Sqrt(a * a + b * b), (a * d - b * c) / MathF.Max(1e-12f, MathF.Sqrt(a * a + b * b)));
}
