/*
 * Runs game scenes without a sound card, mixes every stepped frame into an AudioRecorder and
 * measures the loudness of chosen stretches of the result. A test notes the recorder's time before
 * and after an action, then asks for the level or the peak from those marks. Yard and
 * StepRecording keep game and recording in step by capturing once after each host frame; a frame
 * stepped on the host alone would be missing from the recording. Quiet stretches are measured as
 * well, so that a sound left over from earlier cannot pass for the one under test.
 */
using GameFlow;
using Korvane.Content.Effects;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Player;

namespace Korvane.Tests.Sound;

/// <summary>
/// What the player hears, checked on the mixed output with no sound card: each action makes a sound above a floor
/// in the moment it happens, the moments before it are quiet, and the same sound far away is quieter than near.
/// </summary>
public sealed class RecordedSoundTests : IDisposable
{
    /// <summary>A sound a player hears clearly: -34 dB of full scale, root mean square over a tenth of a second.</summary>
    private const float Floor = 0.02f;

    /// <summary>Silence, as far as a player can tell: -60 dB.</summary>
    private const float Quiet = 0.001f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a settings
    /// folder of its own, which Dispose removes.
    /// </summary>
    private readonly string _settings = Directory.CreateTempSubdirectory("korvane-sound-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>
    /// Ties one host to one recorder so that both advance together. Tests should step through this
    /// class and not through Host, or the recording falls behind the game.
    /// </summary>
    private sealed class Yard(HeadlessHost host, AudioRecorder recorder)
    {
        public HeadlessHost Host => host;
        public AudioRecorder Recorder => recorder;
        public Scene Scene => host.Scene;
        public PlayerAtts Atts => Scene.FindNode(TestYard.PlayerName)!.GetComponent<PlayerAtts>()!;
        public WeaponCSMB Weapon => Atts.WeaponSystem()!;
        /// <summary>
        /// The end of the sound mixed so far, used as a mark for later Level and Peak calls.
        /// </summary>
        public double Now => recorder.Seconds;

        /// <summary>Steps one frame at a time, mixing each frame's sound as the desktop does after the frame.</summary>
        public void Step(int frames, Action<VirtualInput>? input = null)
        {
            // The host is asked for one frame per pass, because a single call for many frames
            // would leave only one capture for all of them.
            for (int i = 0; i < frames; i++)
            {
                host.Step(1, input == null ? null : (v, _) => input(v));
                recorder.Capture(Scene.GetSystem<AudioSystem>(), host.FrameTime);
            }
        }

        /// <summary>
        /// Returns the number of frames stepped, from 1 up, or -1 when the limit is reached. The
        /// condition is tested after each frame and not before the first, so a condition that
        /// already holds still costs one frame.
        /// </summary>
        public int StepUntil(Func<bool> done, int maxFrames, Action<VirtualInput>? input = null)
        {
            for (int i = 1; i <= maxFrames; i++)
            {
                Step(1, input);
                if (done()) return i;
            }

            return -1;
        }

        /// <summary>
        /// Press and release fall in separate frames, so the game sees the button down for one
        /// whole frame. A tap therefore takes two frames.
        /// </summary>
        public void Tap(string button)
        {
            Step(1, v => v.Press(button));
            Step(1, v => v.Release(button));
        }

        public void Draw(int gun)
        {
            var wanted = Atts.weapons[gun];
            // Being the current gun is not enough: its node must also be active in the hierarchy,
            // which a holstered gun's need not be.
            bool Drawn() => Weapon.cGunAtt?.Node == wanted && wanted.ActiveInHierarchy;
            for (int tries = 0; tries < 4 && !Drawn(); tries++)
            {
                // If the wanted gun is already current but put away, Holster brings it out;
                // otherwise UpSwipe moves on to another gun. Several tries are allowed because one
                // swipe may not reach the wanted one.
                Tap(Weapon.cGunAtt?.Node == wanted ? InputActionNames.Holster : InputActionNames.UpSwipe);
                // The result is not needed, as the loop condition asks Drawn again and a timeout
                // simply leads to the next try.
                StepUntil(Drawn, 200);
            }

            Assert.True(Drawn(), $"gun {gun} was not drawn");
            Step(90); // the draw's own sound dies away
        }
    }

    private Yard LoadYard()
    {
        var host = new HeadlessHost();
        // Set before Load, so that settings opened while the scene loads already come from the
        // test's own folder.
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(new TestYard());
        var yard = new Yard(host, new AudioRecorder());
        yard.Step(30);
        return yard;
    }

    [Theory]
    [InlineData(0)] // the rifle
    [InlineData(1)] // the pistol
    public void Each_gun_s_shot_is_heard_above_the_floor_the_moment_it_fires(int gun)
    {
        var y = LoadYard();
        y.Draw(gun);
        double before = y.Now;
        y.Step(30);
        // A shot is recognised by the clip count falling, not by the sound, so the recording is
        // judged against an independent event.
        int clip = y.Weapon.cGunAtt!.currentClipCapacity;

        Assert.True(y.StepUntil(() => y.Weapon.cGunAtt!.currentClipCapacity < clip, 120, v => v.Press(InputActionNames.Fire)) > 0, $"no shot: {clip} {y.Weapon.cGunAtt!.weaponName} {y.Weapon.cGunAtt!.Node.ActiveInHierarchy} {y.Atts.weapons.Count}");
        // Read after the firing frame has been mixed, so this is the end of that frame; the check
        // below goes back 1/60 s to its start.
        double shot = y.Now;
        y.Step(1, v => v.Release(InputActionNames.Fire));
        y.Step(30);

        // The window covers just the 30 frames stepped before the trigger: 30 / 60 = 0.5 s.
        Assert.True(y.Recorder.Level(before, 0.5) < Quiet, $"not quiet before the shot: {y.Recorder.Level(before, 0.5)}");
        // The mixer starts a voice in the frame after the game does: the shot lands within two frames of the trigger.
        Assert.True(y.Recorder.Level(shot - 1 / 60.0, 0.1) > Floor, $"the shot was {y.Recorder.Level(shot - 1 / 60.0, 0.1)} loud");
    }

    /// <summary>
    /// Does the same pairing as Yard.Step for hosts that other fixtures load. The script receives
    /// the index within this call, which starts again at 0 each time, and not the host's frame
    /// number.
    /// </summary>
    private static void StepRecording(HeadlessHost host, AudioRecorder recorder, int frames, Action<VirtualInput, int>? script = null)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step(1, script == null ? null : (v, _) => script(v, i));
            recorder.Capture(host.Scene.GetSystem<AudioSystem>(), host.FrameTime);
        }
    }

    [Theory]
    [InlineData(GunKind.Rifle)]
    [InlineData(GunKind.Pistol)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.SniperRifle)]
    [InlineData(GunKind.RocketLauncher)]
    public void Every_gun_s_shot_is_heard_above_the_floor(GunKind kind)
    {
        var p = Weapons.WeaponPlayer.Load(guns: new[] { kind });
        var recorder = new AudioRecorder();
        StepRecording(p.Host, recorder, 90);
        double before = recorder.Seconds;
        StepRecording(p.Host, recorder, 30);
        int clip = p.Gun.currentClipCapacity;
        // Negative means no shot yet; it ends the loop once set and lets the assertion below tell
        // a gun that never fired from a quiet one.
        double shot = -1;
        for (int f = 0; f < 120 && shot < 0; f++)
        {
            // The trigger is pressed in every pass until the count falls, for 120 frames at most,
            // which leaves room for a gun that does not fire at once.
            StepRecording(p.Host, recorder, 1, (v, _) => v.Press(InputActionNames.Fire));
            if (p.Gun.currentClipCapacity < clip) shot = recorder.Seconds;
        }

        StepRecording(p.Host, recorder, 1, (v, _) => v.Release(InputActionNames.Fire));
        StepRecording(p.Host, recorder, 30);

        Assert.True(shot > 0, $"the {kind} did not fire");
        Assert.True(recorder.Level(before, 0.5) < Quiet, $"not quiet before the {kind}'s shot: {recorder.Level(before, 0.5)}");
        Assert.True(recorder.Level(shot - 1 / 60.0, 0.1) > Floor, $"the {kind}'s shot was {recorder.Level(shot - 1 / 60.0, 0.1)} loud");
    }

    [Theory]
    [InlineData("Step 0.2", SurfaceTags.Wood)]
    [InlineData("Ramp 30", SurfaceTags.Metal)]
    [InlineData("Dirt", SurfaceTags.Dirt)]
    [InlineData("Ground", SurfaceTags.Concrete)]
    public void Footsteps_on_each_surface_are_heard_at_each_plant(string where, string surface)
    {
        // Each start stands the player on the surface under test, with enough of it ahead for the
        // 90 walking frames; a plant on another surface fails the tag check.
        var start = where switch
        {
            "Step 0.2" => new Vec3(JumpCourse.LowStepStart.X, JumpCourse.LowStep, JumpCourse.StepEdgeZ + 1f),
            "Ramp 30" => new Vec3(JumpCourse.Ramp30Start.X, JumpCourse.PlatformHeight, JumpCourse.DropZ(JumpCourse.SteepRamp) - 2.8f),
            "Dirt" => new Vec3(JumpCourse.LowStepStart.X, 0.02f, -39.3f),
            _ => Player.Jump.JumpYard.OpenGround,
        };
        var y = Player.Jump.JumpYard.Load(at: start, walking: true);
        var recorder = new AudioRecorder();
        var plants = new List<(double At, string Surface)>();
        // The event comes during the host's step, before that frame is captured, so the time noted
        // is where the frame's sound will begin.
        y.Atts.FootSteps!.FootStepped += (_, tag, _) => plants.Add((recorder.Seconds, tag));
        StepRecording(y.Host, recorder, 30);
        double standing = recorder.Seconds;
        StepRecording(y.Host, recorder, 30);
        StepRecording(y.Host, recorder, 90, Player.Jump.JumpYard.Stick(0f, 1f));

        Assert.True(recorder.Level(standing, 0.5) < Quiet, $"standing made {recorder.Level(standing, 0.5)}");
        // Without a plant the loop below would check nothing and the test would pass.
        Assert.NotEmpty(plants);
        foreach (var (at, tag) in plants)
        {
            Assert.Equal(surface, tag);
            // The foot's sound starts in the frame after the plant: it is heard within a tenth of a second of it.
            Assert.True(recorder.Peak(at, 0.1) > Floor, $"the {surface} step at {at:F2} s peaked at {recorder.Peak(at, 0.1)}");
        }
    }

    [Fact]
    public void A_reload_is_heard_when_it_starts()
    {
        var y = LoadYard();
        y.Draw(0);
        int full = y.Weapon.cGunAtt!.currentClipCapacity;
        // Fires a round because a full clip leaves nothing to reload. The result is not looked at
        // here; the clip assertion further down catches a missing shot.
        y.StepUntil(() => y.Weapon.cGunAtt!.currentClipCapacity < full, 120, v => v.Press(InputActionNames.Fire));
        y.Step(20, v => v.Release(InputActionNames.Fire));
        // Lets the shot die away before the quiet stretch is marked.
        y.Step(60);
        double quietFrom = y.Now;
        y.Step(30);
        double reload = y.Now;
        var gun = y.Weapon.cGunAtt!;
        Assert.True(gun.currentClipCapacity < gun.maxClipCapacity, "no shot to reload after");
        y.Tap(InputActionNames.Reload);
        Assert.True(y.StepUntil(() => gun.currentClipCapacity == gun.maxClipCapacity, 300) >= 0, "no reload");

        Assert.True(y.Recorder.Level(quietFrom, 0.5) < Quiet);
        // The window runs from the tap to the frame in which the clip is full, so its length
        // follows the reload. A peak is used because short clicks would be averaged away in a
        // level over that time.
        Assert.True(y.Recorder.Peak(reload, y.Now - reload) > Floor * 2, $"the reload peaked at {y.Recorder.Peak(reload, y.Now - reload)}");
    }

    [Fact]
    public void Footsteps_are_heard_while_walking_and_not_while_standing()
    {
        var y = LoadYard();
        y.Step(60);
        double standing = y.Now;
        y.Step(60);
        double walking = y.Now;
        y.Step(120, v => v.SetAxis("VerticalL", 1f));

        Assert.True(y.Recorder.Level(standing, 1.0) < Quiet, $"standing made {y.Recorder.Level(standing, 1.0)}");
        // The first half second of walking is skipped, and 0.5 + 1.5 s reaches the end of the 120
        // frames. The level limit is only a quarter of the floor, 0.005, because the gaps between
        // steps pull the average down; the peak is held to 0.04.
        Assert.True(y.Recorder.Level(walking + 0.5, 1.5) > Floor / 4, $"walking made {y.Recorder.Level(walking + 0.5, 1.5)}");
        Assert.True(y.Recorder.Peak(walking + 0.5, 1.5) > Floor * 2);
    }

    [Fact]
    public void Picking_up_cartridges_from_a_gun_on_the_ground_is_heard()
    {
        var y = LoadYard();
        y.Step(60);
        double before = y.Now;
        y.Step(60);
        var player = y.Scene.FindNode(TestYard.PlayerName)!;
        var template = GunModels.Build(GunKind.Rifle);
        GunTuning.Equip(template);
        var node = template.Root;
        node.LocalPosition = player.Position + player.Forward * 0.7f + new Vec3(0f, 0.2f, 0f);
        // The gun is laid down loose: its collider is switched on and its body is no longer
        // kinematic, so physics acts on it once it joins the scene.
        node.GetComponent<Collider>()!.Enabled = true;
        node.GetComponent<RigidBody>()!.IsKinematic = false;
        // Counted before the gun joins the scene, so a higher total later can only come from
        // picking it up.
        int bags = y.Weapon.GetTotalAmmoCount();
        y.Scene.Add(node);
        double laid = y.Now;
        Assert.True(y.StepUntil(() => y.Weapon.GetTotalAmmoCount() > bags, 120) > 0, "nothing was picked up");
        y.Step(30);

        Assert.True(y.Recorder.Level(before, 0.9) < Quiet, $"{y.Recorder.Level(before, 0.9)} before");
        Assert.True(y.Recorder.Peak(laid, y.Now - laid) > Floor * 2, $"the pick-up peaked at {y.Recorder.Peak(laid, y.Now - laid)}");
    }

    [Fact]
    public void A_menu_press_clicks()
    {
        var host = new HeadlessHost();
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(new MenuScene());
        var recorder = new AudioRecorder();
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step(1);
                recorder.Capture(host.Scene.GetSystem<AudioSystem>(), host.FrameTime);
            }
        }

        Step(240);
        double before = recorder.Seconds;
        Step(30);
        double click = recorder.Seconds;
        // Calls the controller's method directly, without a pointer or a button press.
        host.Scene.FindComponent<MainMenuController>()!.BuyJetSki(0);
        Step(30);

        Assert.True(recorder.Level(before, 0.4) < Quiet);
        Assert.True(recorder.Peak(click, 0.3) > Floor * 2, $"the click peaked at {recorder.Peak(click, 0.3)}");
    }

    public static TheoryData<string> DistantSounds() => new() { "explosion", "rifle shot" };

    [Theory]
    [MemberData(nameof(DistantSounds))]
    public void A_distant_one_is_quieter_than_a_near_one(string sound)
    {
        // The player's ears ride with the camera; the sounds are made as the game makes them, from their templates.
        var template = sound == "explosion" ? Korvane.Content.Sounds.ExplosionSounds.Shared.Explosion : GunSounds.Shared.RifleShot;
        var y = LoadYard();
        var ear = y.Scene.FindComponent<AudioListener>();
        Assert.NotNull(ear);
        y.Step(60);
        double near = y.Now;
        y.Scene.Instantiate(template, ear!.Node.Position + ear.Node.Forward * 4f, Quat.Identity);
        // The 150 frames, 2.5 s, let the near sound fade before the far one is made; an overlap
        // would raise the far level.
        y.Step(150);
        double far = y.Now;
        y.Scene.Instantiate(template, ear.Node.Position + ear.Node.Forward * 80f, Quat.Identity);
        y.Step(150);

        float nearLevel = y.Recorder.Level(near, 0.3), farLevel = y.Recorder.Level(far, 0.3);
        Assert.True(nearLevel > Floor, $"the near {sound} was {nearLevel} loud");
        Assert.True(farLevel > Quiet, $"the far {sound} was not heard at all ({farLevel})");
        // The far sound has to lie between two limits: with a near level of 0.1 it must stay below
        // 0.05 and, by the check above, over 0.001.
        Assert.True(farLevel < nearLevel * 0.5f, $"far {farLevel} against near {nearLevel}");
    }
}
