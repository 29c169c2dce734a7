using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane;

public sealed partial class SetupAndUserInput
{
    /// <summary>The virtual look-area button.</summary>
    public const string RightSideButton = InputActionNames.RightSide;

    /// <summary>The move stick's sideways axis.</summary>
    public const string HorizontalAxis = InputActionNames.HorizontalL;

    /// <summary>The move stick's forward axis.</summary>
    public const string VerticalAxis = InputActionNames.VerticalL;

    private static readonly int WeaponPullHash = AnimGraph.StringToHash(Korvane.Player.PlayerAnimParams.WeaponPull);

    /// <summary>One input pass (the frame's update): see the flag table on the fields.</summary>
    private void RunInputPass()
    {
        // A paused game keeps every flag as it stands; the systems reading them are frozen too.
        if (Clock.TimeScale <= 0f) return;
        var input = Input;
        float now = Clock.Time;

        // 1. aim toggle
        if (input.GetButtonDown(InputActionNames.Ready) && WeaponPull() >= 1) m_Fire2Press = !m_Fire2Press;

        // 2. look capture
        if (input.TouchCount > 0 && !canGetXY && input.GetButton(RightSideButton)) CaptureLookFinger(input);

        // 3. held flags
        m_SprintPress = input.GetButton(InputActionNames.Sprint);
        m_FirePress = input.GetButton(InputActionNames.Fire);
        m_ThrowPress = input.GetButton(InputActionNames.Throw);

        // 4. look deltas
        UpdateLookDeltas(input);

        // 5. move axes
        Horizontal = input.GetAxis(HorizontalAxis);
        Vertical = input.GetAxis(VerticalAxis);
        if (Horizontal != 0f || Vertical != 0f) LastInputAt = now;

        // 6. one-frame flags live until the first input pass after a physics step
        if (m_ResetButtons) ResetOneFrameFlags();

        // 7. touch bookkeeping
        TrackTouches(input, now);

        // 8. presses
        if (Pressed(input, InputActionNames.UpSwipe, now)) m_MenuUpDown = true;
        if (Pressed(input, InputActionNames.DownSwipe, now)) m_MenuDownDown = true;
        if (Pressed(input, InputActionNames.LeftSwipe, now)) m_MenuLeftDown = true;
        if (Pressed(input, InputActionNames.RightSwipe, now)) m_MenuRightDown = true;
        if (Pressed(input, InputActionNames.Use, now)) m_UseDown = true;
        if (Pressed(input, InputActionNames.Jump, now)) m_CoverDown = true; // the jump flag is the field named for cover
        if (Pressed(input, InputActionNames.Ready, now)) m_Fire2Down = true;
        if (Pressed(input, InputActionNames.Holster, now)) m_HolsterDown = true;
        if (Pressed(input, InputActionNames.Crouch, now)) m_CrouchDown = true;
        if (Pressed(input, InputActionNames.Drop, now)) m_DropDown = true;
        if (Pressed(input, InputActionNames.Reload, now)) m_ReloadDown = true;
        if (Pressed(input, InputActionNames.Cover, now)) m_JumpDown = true; // and the cover flag the field named for jump
        if (Pressed(input, InputActionNames.Modify, now)) m_ChangeGunPartsDown = true;
        if (Pressed(input, InputActionNames.Flashlight, now)) m_FlashLightDown = true;
        if (Pressed(input, InputActionNames.WalkRun, now)) m_WalkToggleDown = true;
        if (Pressed(input, InputActionNames.SecondaryFire, now)) m_SecondaryFire = true;
        if (Pressed(input, InputActionNames.Fire, now)) m_Fire1Down = true;
        if (Pressed(input, InputActionNames.Throw, now)) m_ThrowDown = true;

        // 9. activity
        if (input.GetAxisRaw(HorizontalAxis) != 0f || input.GetAxisRaw(VerticalAxis) != 0f || LastInputAt == now || canGetXY)
        {
            LastInputAt = now;
            onAnyKeyDown?.Invoke();
        }
    }

    private int WeaponPull()
    {
        if (graph == null || !graph.HasParameter(WeaponPullHash)) return 0;
        return graph.GetInteger(WeaponPullHash);
    }

    private bool Pressed(VirtualInput input, string button, float now)
    {
        if (!input.GetButtonDown(button)) return false;
        LastInputAt = now;
        return true;
    }

    private void CaptureLookFinger(VirtualInput input)
    {
        // The look finger is the one that landed inside the look area; a finger on the move stick or a button must
        // not turn the camera. A finger that began this frame is preferred, then one that is still down there.
        int found = FindLookTouch(input, onlyNew: true);
        if (found == NoFinger) found = FindLookTouch(input, onlyNew: false);
        if (found == NoFinger) return;
        mouseTouchId = found;
        canGetXY = true;
    }

    private const int NoFinger = int.MinValue;

    private int FindLookTouch(VirtualInput input, bool onlyNew)
    {
        var area = rightSide?.GetComponent<RectTransform>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.IsFinished) continue;
            if (onlyNew && t.Phase != TouchPhase.Began) continue;
            if (InLookArea(t, area)) return t.FingerId;
        }

        return NoFinger;
    }

    private static bool InLookArea(in Touch touch, RectTransform? area)
    {
        // The look finger of mouse and pad has no place on the screen: it always belongs to the look area.
        if (touch.Source == TouchSource.Look || area == null) return true;
        return area.Rect.Contains(touch.StartPosition);
    }

    private void UpdateLookDeltas(VirtualInput input)
    {
        if (input.GetButtonUp(RightSideButton))
        {
            StopLookTracking();
            return;
        }

        if (!canGetXY)
        {
            MouseX = 0f;
            MouseY = 0f;
            return;
        }

        if (input.TryGetTouch(mouseTouchId, out var t))
        {
            MouseX = t.DeltaPosition.X * sensitivityX;
            MouseY = t.DeltaPosition.Y * sensitivityY;
            return;
        }

        // The finger is gone without a release of the look area (cancelled, or another finger still holds it):
        // its last movement must not keep turning the camera.
        StopLookTracking();
    }

    private void ResetOneFrameFlags()
    {
        m_HolsterDown = false;
        m_ThrowDown = false;
        m_DropDown = false;
        m_Fire2Down = false;
        m_CrouchDown = false;
        m_ReloadDown = false;
        m_CoverDown = false;
        m_JumpDown = false;
        m_CameraResetDown = false;
        m_FirstPersonLookDown = false;
        m_UseDown = false;
        m_Fire1Down = false;
        m_ChangeGunPartsDown = false;
        m_FlashLightDown = false;
        m_WalkToggleDown = false;
        m_MenuLeftDown = false;
        m_MenuRightDown = false;
        m_MenuUpDown = false;
        m_MenuDownDown = false;
        m_SecondaryFire = false;
        m_ResetButtons = false;
    }

    private void TrackTouches(VirtualInput input, float now)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
                screenTouchesSwipes.Add(new TouchingScreen(t.FingerId, now, t.Position));
            else if (t.IsFinished)
                FinishTouch(t, now);
        }
    }

    private void FinishTouch(in Touch t, float now)
    {
        bool classified = false;
        for (int i = screenTouchesSwipes.Count - 1; i >= 0; i--)
        {
            var entry = screenTouchesSwipes[i];
            if (entry.FingerId != t.FingerId) continue;
            if (!classified)
            {
                LastSwipe = Classify(entry, t.Position, now);
                classified = true;
            }

            screenTouchesSwipes.RemoveAt(i);
        }
    }

    /// <summary>Classifies a finished touch: a quick, long enough drag is a swipe along its larger axis.</summary>
    public SwipingType Classify(TouchingScreen start, Vec2 endPosition, float endTime)
    {
        var d = endPosition - start.TouchStartPosition;
        if (endTime - start.TouchStartedAt > maxSwipeTime) return SwipingType.NoSwipe;
        if (MathF.Abs(d.X) < minSwipeDist && MathF.Abs(d.Y) < minSwipeDist) return SwipingType.NoSwipe;
        // Touch y grows upwards on the reference screen.
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) return d.X > 0f ? SwipingType.RightSwipe : SwipingType.LeftSwipe;
        return d.Y > 0f ? SwipingType.UpSwipe : SwipingType.DownSwipe;
    }

    /// <summary>A touch's start, kept until it ends so it can be classified.</summary>
    public sealed record TouchingScreen(int FingerId, float TouchStartedAt, Vec2 TouchStartPosition);

    /// <summary>The kinds of finished touch.</summary>
    public enum SwipingType
    {
        /// <summary>Too short or too slow to be a swipe.</summary>
        NoSwipe = 0,
        /// <summary>Upwards.</summary>
        UpSwipe = 1,
        /// <summary>Downwards.</summary>
        DownSwipe = 2,
        /// <summary>To the left.</summary>
        LeftSwipe = 3,
        /// <summary>To the right.</summary>
        RightSwipe = 4,
    }
}
