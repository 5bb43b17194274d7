/*
 * Keeps an object's placement relative to its parent and derives the world placement on demand.
 * The local position, rotation and scale are the source of truth; the world matrix and rotation
 * are caches. Setters write local values, converting world input through the parent, then call
 * MarkDirty to flag the subtree. The next world read runs Refresh, which brings the parent up to
 * date first. SetParent also keeps child lists and the scene's root list in step.
 */
using System.Numerics;

namespace Smashyard.Engine.Objects;

/// <summary>
/// Position, rotation and scale in a parent/child tree. Right-handed, Y up; an object faces -Z
/// (forward), +X is its right.
/// </summary>
public class Transform : Component
{
    private Vector3 localPositionField;
    private Quaternion localRotationField = Quaternion.Identity;
    private Vector3 localScaleField = Vector3.One;
    private Transform? parentField;
    internal readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// A dirty transform never has a clean descendant: Refresh cleans the parent before the child,
    /// and MarkDirty passes the flag down. Starts true so the first world read builds the caches.
    /// </summary>
    private bool dirty = true;

    /// <summary>Bumped whenever this transform or one above it moves; renderers compare it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField is not null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        // a path such as "Body/Door"
        int slash = childName.IndexOf('/');
        // Each level searches direct children only, and a whole-name match wins over splitting.
        // "Body/Door/Handle" finds "Body", then looks for "Door/Handle" under it; a leading slash
        // is not split.
        if (slash > 0)
        {
            var first = Find(childName[..slash]);
            return first?.Find(childName[(slash + 1)..]);
        }
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        // Checked before anything changes, so attaching to itself or to a descendant throws with
        // the tree intact.
        for (var p = newParent; p is not null; p = p.parentField)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // World values and the scene have to be read while the old parent is still linked;
        // afterwards they would come from the new one.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var scenes = GameContext.Current.Scenes;
        var sceneOf = root.gameObject.sceneField;
        if (parentField is not null) parentField.children.Remove(this);
        else scenes.RemoveRoot(gameObject);
        parentField = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else scenes.AddRoot(gameObject, sceneOf);
        if (worldPositionStays)
        {
            if (newParent is null) { localPositionField = wp; localRotationField = wr; localScaleField = ws; }
            else
            {
                // Solves for local values that reproduce the old world ones. Under an unrotated
                // parent at (10, 0, 0) with scale 2, world position (14, 0, 0) becomes local (2,
                // 0, 0) and world scale 6 becomes 3.
                var inv = Quaternion.Inverse(newParent.rotation);
                localRotationField = Quaternion.Normalize(inv * wr);
                localPositionField = newParent.InverseTransformPoint(wp);
                var ps = newParent.lossyScale;
                localScaleField = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        GameContext.Current.Objects.RefreshActive(gameObject);
    }

    /// <summary>
    /// Dividing by a zero parent scale would give infinity or NaN, so the world value is kept as it
    /// is.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 localPosition { get => localPositionField; set { localPositionField = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRotationField; set { localRotationField = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScaleField; set { localScaleField = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationField);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            localPositionField = parentField is null ? value : parentField.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotationField = parentField is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is only approximate for a rotated child
    /// of an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parentField is null ? localScaleField : parentField.lossyScale * localScaleField;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    /// <summary>
    /// A matrix flattened by a zero scale has no inverse; with identity instead, the inverse
    /// transforms return their input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 back => -forward;
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPositionField = p;
        localRotationField = Quaternion.Normalize(r);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector adds scale, and TransformPoint
    /// adds scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first, so q on the left turns about
        // world axes and q on the right about local ones.
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = localRotationField * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Swings the offset from the pivot: (1, 0, 0) turned 90 degrees about Y around the origin
        // lands at (0, 0, -1).
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Within 1e-6 units of the target there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentField) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // Descendants are dirty already, so the walk can stop here; only this transform's own
        // version advances.
        if (dirty) { version++; return; }
        dirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // Matrices act on row vectors, left to right: scale, rotate, translate, then parent.
        // Quaternions compose the other way, hence the parent's rotation on the left below.
        var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) * Matrix4x4.CreateTranslation(localPositionField);
        if (parentField is null)
        {
            worldMatrix = local;
            worldRotation = localRotationField;
        }
        else
        {
            worldMatrix = local * parentField.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentField.rotation * localRotationField);
        }
        dirty = false;
    }
}
