using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// Projection of a camera at a pose. Camera space is left-handed with +Z forward, +X right and +Y up;
/// viewport coordinates run from (0, 0) at the bottom left to (1, 1) at the top right, and their z is the
/// distance along the camera's forward axis. The field of view is vertical, in degrees.
/// </summary>
public readonly struct CameraProjection
{
    public CameraProjection(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, bool orthographic = false, float orthographicSize = 5f, float nearClipPlane = 0.3f)
    {
        this.position = position;
        this.rotation = rotation.normalized;
        this.fieldOfView = fieldOfView;
        this.aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        this.orthographic = orthographic;
        this.orthographicSize = orthographicSize;
        this.nearClipPlane = nearClipPlane;
    }

    public Vector3 position { get; }

    public Quaternion rotation { get; }

    public float fieldOfView { get; }

    public float aspect { get; }

    public bool orthographic { get; }

    public float orthographicSize { get; }

    public float nearClipPlane { get; }

    public Vector3 WorldToViewport(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(rotation) * (world - position);
        HalfExtents(local.z, out float halfWidth, out float halfHeight);
        if (halfWidth == 0f || halfHeight == 0f)
        {
            return new Vector3(0.5f, 0.5f, local.z);
        }

        return new Vector3(0.5f + (local.x / (2f * halfWidth)), 0.5f + (local.y / (2f * halfHeight)), local.z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        HalfExtents(viewport.z, out float halfWidth, out float halfHeight);
        var local = new Vector3((viewport.x - 0.5f) * 2f * halfWidth, (viewport.y - 0.5f) * 2f * halfHeight, viewport.z);
        return position + (rotation * local);
    }

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 near = ViewportToWorld(new Vector3(viewport.x, viewport.y, nearClipPlane));
        if (orthographic)
        {
            return new Ray(near, rotation * Vector3.forward);
        }

        Vector3 far = ViewportToWorld(new Vector3(viewport.x, viewport.y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    private void HalfExtents(float depth, out float halfWidth, out float halfHeight)
    {
        halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * depth;
        halfWidth = halfHeight * aspect;
    }
}
