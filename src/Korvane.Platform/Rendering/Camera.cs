using System.Numerics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A view into the scene from its node: the node's position is the eye and its forward axis (+Z) the view direction,
/// with the node's up as up. Every enabled camera is drawn each frame, in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the camera the game looks through.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _nearClip = 0.1f;
    private float _farClip = 500f;
    [NoClone] private RenderWorld? _world;

    /// <summary>The vertical field of view in degrees, kept within [1, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>The distance of the near clipping plane in metres (at least 0.001).</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = float.IsFinite(value) && value >= 0.001f ? value : _nearClip;
    }

    /// <summary>The distance of the far clipping plane in metres (beyond the near plane).</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = float.IsFinite(value) && value > 0f ? value : _farClip;
    }

    /// <summary>The layers this camera draws; renderers on other layers are skipped.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Draws this camera's view blurred (behind a pause screen or a menu).</summary>
    public bool Blur { get; set; }

    /// <summary>Draw order among cameras: smaller first, so a larger depth draws on top.</summary>
    public int Depth { get; set; }

    /// <summary>The part of the window this camera draws into.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>True when renderers on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => CullingMask.Contains(layer);

    /// <summary>The far plane actually used: at least a little beyond the near plane.</summary>
    public float EffectiveFarClip => MathF.Max(_farClip, _nearClip * 1.01f + 0.01f);

    /// <summary>The world-to-view matrix: view space has +X right, +Y up and +Z forward, like the world.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var node = Node;
        var eye = node.Position;
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + node.Forward, node.Up);
    }

    /// <summary>The view-to-clip matrix for a viewport of the given width over height (clip depth 0 at the near plane, w at the far).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * (MathF.PI / 180f), aspect, _nearClip, EffectiveFarClip);
    }

    /// <summary>The planes of this camera's view volume for a viewport of the given aspect.</summary>
    public ViewFrustum GetFrustum(float aspect) => new(GetViewMatrix() * GetProjectionMatrix(aspect));

    /// <summary>
    /// Projects a world point to pixels of a viewport <paramref name="width"/> × <paramref name="height"/> (origin top
    /// left, y down). Returns false when the point is behind the eye.
    /// </summary>
    public bool WorldToScreenPoint(Vec3 world, float width, float height, out Vec2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), GetViewMatrix() * GetProjectionMatrix(width / height));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }

        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        screen = new Vec2((nx * 0.5f + 0.5f) * width, (0.5f - ny * 0.5f) * height);
        return true;
    }

    /// <summary>The ray from the eye through a pixel of a viewport <paramref name="width"/> × <paramref name="height"/> (origin top left).</summary>
    public void ScreenPointToRay(Vec2 screen, float width, float height, out Vec3 origin, out Vec3 direction)
    {
        var node = Node;
        float tanHalf = MathF.Tan(_fieldOfView * (MathF.PI / 360f));
        float aspect = height > 0f ? width / height : 16f / 9f;
        float nx = width > 0f ? screen.X / width * 2f - 1f : 0f;
        float ny = height > 0f ? 1f - screen.Y / height * 2f : 0f;
        var local = new Vec3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        origin = node.Position;
        direction = Vec3.Normalize(node.TransformDirection(local));
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene!.GetSystem<RenderWorld>();
        _world.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }
}
