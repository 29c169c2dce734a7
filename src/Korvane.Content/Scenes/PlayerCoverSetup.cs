using Korvane.Content.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The player's cover: the cover layer of his graph with the cover system on it, his cover checker with the probes
/// that tell a wall to take cover at, the tuned cover style with its camera modifiers, and the navigation agent that
/// runs him to the cover the camera points at.
/// </summary>
public static class PlayerCoverSetup
{
    /// <summary>Below this height of the wall's face the probes find no cover (sandbags and kerbs are not cover).</summary>
    public const float LowestCoverTop = 0.85f;

    /// <summary>Builds the cover layer of the player's graph.</summary>
    public static void BuildLayer(Platform.Animation.LayerBuilder layer) =>
        CoverLayerBuilder.Build(layer, () => new CoverCSMB
        {
            slideSpeedStanding = CoverClips.SlideSpeed(crouched: false),
            slideSpeedCrouched = CoverClips.SlideSpeed(crouched: true),
        });

    /// <summary>The player's cover style.</summary>
    public static List<CoverStyle> CoverStyles() => new() { new CoverStyle { coverProps = Props() } };

    /// <summary>The tuned cover record: rates, ray lengths, the crouch measure for the soldier's height, the cameras.</summary>
    public static CoverProps Props() => new()
    {
        layerEnableSpeed = 6f,
        layerDisableSpeed = 5f,
        distFromWall = 0.35f,
        // The follow ray starts at the body, about half a metre from the wall.
        rayLength = 1.5f,
        // The wall must go on a shoulder's width beside him, or he stops: at the end he stands just inside it.
        sideRayDist = 0.3f,
        // Rays from chest height up: a 1 m wall hides none of them (crouch), a 2.2 m wall all of them (stand).
        crouchCheckStartHeight = 1.1f,
        crouchCheckRayMaxDist = 0.45f,
        // In cover the camera mostly looks towards the wall, so his right (the cover side +1) is the camera's left: the
        // camera moves out towards his side, and in an edge peek far enough that its line clears the wall's end.
        cameraModifiersIdleRight = Camera(new Vec3(-0.75f, 0.15f, 0.7f)),
        cameraModifiersIdleLeft = Camera(new Vec3(0.15f, 0.15f, 0.7f)),
        cameraModifiersEdgePeekRight = Camera(new Vec3(-0.95f, 0.05f, 1.4f), fov: -6f),
        cameraModifiersEdgePeekLeft = Camera(new Vec3(0.45f, 0.05f, 1.4f), fov: -6f),
        // Turned round over the top he looks where the camera does: over his right or left shoulder.
        cameraModifiersUpPeekRight = Camera(new Vec3(0.2f, 0.4f, 0.9f), fov: -6f),
        cameraModifiersUpPeekLeft = Camera(new Vec3(-1.1f, 0.4f, 0.9f), fov: -6f),
    };

    private static ThirdPersonCameraParams Camera(Vec3 offset, float fov = 0f) =>
        new() { AddedThirdPersonOffset = offset, AddedFieldOfView = fov };

    /// <summary>
    /// Gives <paramref name="player"/> the child "CoverChecker" (looking for walls on the default layer) and a navigation
    /// agent that only steers (locomotion moves the body).
    /// </summary>
    public static CoverTargetLogic AddTo(SceneNode player)
    {
        player.AddComponent<NavAgent>(a =>
        {
            a.UpdatePosition = false;
            a.UpdateRotation = false;
            a.Radius = 0.3f;
            a.StoppingDistance = 0.1f;
        });
        var node = new SceneNode(CoverTargetLogic.NodeName) { Layer = LayerMask.IgnoreRaycast };
        node.SetParent(player, worldPositionStays: false);
        return node.AddComponent<CoverTargetLogic>(c =>
        {
            c.rayMask = LayerMask.Only(LayerMask.Default);
            c.overlapSpheres = Probes();
        });
    }

    /// <summary>
    /// The probes round a candidate's ground point (which lies 0.1 m out from the wall's foot): the wall's face is solid
    /// just below <see cref="LowestCoverTop"/>, and the place where the body would stand is free.
    /// </summary>
    public static List<OverlapSphereClass> Probes() => new()
    {
        new OverlapSphereClass { angleAroundWallHit = 180f, sphereCenterDistFromWall = 0.25f, height = LowestCoverTop - 0.1f, sphereCastRadius = 0.08f, shouldHit = true },
        new OverlapSphereClass { angleAroundWallHit = 0f, sphereCenterDistFromWall = 0.45f, height = 0.9f, sphereCastRadius = 0.2f, shouldHit = false },
    };
}
