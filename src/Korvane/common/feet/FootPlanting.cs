using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Footsteps: during the base layer's IK pass it follows both feet and, the moment one comes to rest on the ground,
/// plays the footstep sound of the surface under it and leaves that surface's dust.
/// </summary>
public sealed class FootPlanting
{
    /// <summary>Length of the ray from the sole down to the ground.</summary>
    public const float RayLength = 1.5f;

    private readonly FootStepSoundsAndFx settings;
    private readonly AnimGraph graph;
    private Decals? decals;
    private bool lookedForDecals;

    /// <summary>The feet's motion.</summary>
    public AnimatorKinematics animatorKinematics { get; }

    /// <summary>Run when the left foot plants (the footstep by default).</summary>
    public Action OnLeftFootPlantAction;

    /// <summary>Run when the right foot plants (the footstep by default).</summary>
    public Action OnRightFootPlantAction;

    /// <summary>Raised for each footstep that found ground: left foot or not, the ground's tag, the point.</summary>
    public event Action<bool, string, Vec3>? FootStepped;

    /// <summary>Footsteps for the character of <paramref name="animGraph"/> with <paramref name="footStepSettings"/>.</summary>
    public FootPlanting(FootStepSoundsAndFx? footStepSettings, AnimGraph animGraph)
    {
        settings = footStepSettings ?? new FootStepSoundsAndFx();
        graph = animGraph;
        animatorKinematics = new AnimatorKinematics(animGraph);
        OnLeftFootPlantAction = () => FootStep(true);
        OnRightFootPlantAction = () => FootStep(false);
    }

    /// <summary>The footstep settings in use.</summary>
    public FootStepSoundsAndFx Settings => settings;

    /// <summary>The IK pass of <paramref name="layer"/>: only the base layer's counts.</summary>
    public void FootPlantOnAnimatorIK(int layer)
    {
        if (layer != 0 || !graph.IsAttached) return;
        float dt = graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;
        animatorKinematics.Update(dt);
        if (animatorKinematics.leftStabilizer.m_Stabilizing) OnLeftFootPlantAction?.Invoke();
        if (animatorKinematics.rightStabilizer.m_Stabilizing) OnRightFootPlantAction?.Invoke();
    }

    /// <summary>One footstep of the left or right foot: the ray from the sole, then the dust and the sound of what it hit.</summary>
    public void FootStep(bool left)
    {
        var scene = graph.Node.Scene;
        if (scene == null) return;
        var goal = left ? IKGoal.LeftFoot : IKGoal.RightFoot;
        float bottom = left ? graph.LeftFootBottomHeight : graph.RightFootBottomHeight;
        var sole = graph.GetIKPosition(goal) + KMath.Rotate(graph.GetIKRotation(goal), new Vec3(0f, -bottom, 0f));
        if (!KMath.IsFinite(sole)) return;
        var world = scene.GetSystem<PhysicsWorld>();
        // Triggers (pick-up volumes and the like) are not ground.
        if (!world.Raycast(sole, new Vec3(0f, -1f, 0f), out var hit, RayLength, settings.footStepSoundAndFxLayermask.Value,
                QueryTriggerInteraction.Ignore))
            return;

        string tag = hit.Collider.Node.Tag;
        if (settings.useFootStepFx) SpawnDust(scene, tag, hit);
        if (settings.useFootStepSound) PlaySound(tag);
        FootStepped?.Invoke(left, tag, hit.Point);
    }

    private void SpawnDust(Scene scene, string tag, RaycastHit hit)
    {
        if (!lookedForDecals || (decals != null && !decals.IsAlive))
        {
            lookedForDecals = true;
            decals = EffectsHolder.FindDecals(scene, "FootPlanting of " + graph.Node.Name);
        }

        var fx = decals?.getRandomFootStepFx(tag);
        if (fx == null) return;
        scene.Instantiate(fx, hit.Point, KMath.FromToRotation(Vec3.UnitY, hit.Normal));
    }

    private void PlaySound(string tag)
    {
        var surfaces = settings.surfaces;
        if (surfaces == null) return;
        for (int i = 0; i < surfaces.Length; i++)
        {
            var surface = surfaces[i];
            if (surface != null && surface.tag == tag) surface.PlayRandomClip();
        }
    }
}
