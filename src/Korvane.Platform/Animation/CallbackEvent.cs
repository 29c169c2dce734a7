namespace Korvane.Platform.Animation;

/// <summary>The kinds of queued behaviour callbacks; exits are delivered before updates, enters after.</summary>
internal enum CallbackKind : byte
{
    StateExit,
    MachineExit,
    MachineEnter,
    StateEnter,
}

/// <summary>A state or machine entered or left during this frame's evaluation, waiting for the callback stage.</summary>
internal struct CallbackEvent
{
    public CallbackKind Kind;
    public StateDefinition? State;
    public MachineDefinition? Machine;
    public AnimStateInfo Info;

    public readonly bool IsExit => Kind is CallbackKind.StateExit or CallbackKind.MachineExit;
}
