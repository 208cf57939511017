using System.Numerics;

namespace CityCab.Engine.Core;

public partial class Transform
{
    /// <summary>
    /// Moves this transform under another parent (null: to the top level of its scene).
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are
    /// kept and the local values change; otherwise the local values are kept.
    /// Activation follows: an object moved under an inactive parent becomes inactive in the
    /// hierarchy, with OnDisable called as usual.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        bool wasActive = gameObject.activeInHierarchy;
        if (_parent is null)
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = newParent;
        if (newParent is null)
        {
            gameObject.host.AddRootToActiveOrOwnScene(gameObject);
        }
        else
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }

        if (worldPositionStays)
        {
            Quaternion parentRot = newParent?.rotation ?? Quaternion.Identity;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            if (newParent is null)
            {
                _localPosition = worldPos;
            }
            else
            {
                Matrix4x4.Invert(newParent.localToWorldMatrix, out Matrix4x4 inverse);
                _localPosition = Vector3.Transform(worldPos, inverse);
            }
        }

        MarkDirty();
        OnHierarchyChanged();
        gameObject.host.lifecycle.HierarchyActivationChanged(gameObject, wasActive);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Called on this transform after its parent or sibling order changed.</summary>
    protected virtual void OnHierarchyChanged() { }

    private void MarkDirty()
    {
        version++;
        OnTransformChanged();
        // A dirty node always has a dirty subtree, so the walk stops at the first dirty one;
        // descendants therefore hear of repeated changes only once until their world values are read.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    /// <summary>Called when this transform's world placement may have changed (local change here or above).</summary>
    protected virtual void OnTransformChanged() { }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Copies the local placement from another transform (used when instantiating).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Attaches a child without any placement or activation bookkeeping (building copies).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>Detaches from the parent without bookkeeping (destruction).</summary>
    internal void DetachRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }
}
