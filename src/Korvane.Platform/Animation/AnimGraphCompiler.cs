/*
 * Compiles a graph in passes whose order matters, one instance per call of Compile. Parameters
 * come first, since speeds, conditions and blend trees store positions in the compiled parameter
 * list. Each layer then goes through the per-layer maps: its machines and states are laid out,
 * default states resolved, transitions bound to definitions by name, and motions compiled last.
 * Synced layers are completed only after that, because they borrow the compiled states of another
 * layer. Behaviour factories go into one list that spans the layers, and states and machines refer
 * to them by index. A mistake is counted and logged rather than thrown, and the count ends up in
 * the asset.
 */
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Animation;

/// <summary>
/// Turns an <see cref="AnimGraphAssetBuilder"/> into an <see cref="AnimGraphAsset"/>: resolves names to states,
/// machines and parameters, orders behaviours in graph order, and compiles motions. Every content mistake is logged
/// and the piece it spoils is left out, so a broken graph still plays what is sound.
/// </summary>
internal sealed class AnimGraphCompiler
{
    /// <summary>
    /// Stops the recursion of CompileMotion for a blend tree that contains itself. A state's own
    /// motion is level 0 and the test is "greater than", so levels 0 to 16 compile and level 17 is
    /// cut off.
    /// </summary>
    private const int MaxMotionNesting = 16;

    private readonly AnimGraphAssetBuilder _builder;
    private readonly List<AnimParameter> _parameters = new();
    /// <summary>
    /// Maps a name hash to a position in _parameters. That position is what conditions, speeds and
    /// blend trees store, and what the graph later uses to index its parameter values, so an
    /// accepted parameter must not move.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = new();
    /// <summary>
    /// Not cleared between layers: an index handed out by AddFactories is also the index of the
    /// behaviour instance in each AnimGraph, which creates its behaviours in this order.
    /// </summary>
    private readonly List<Func<StateBehaviour>> _factories = new();
    private int _errors;

    // Per layer.
    private string _layerName = "";
    /// <summary>
    /// Set by ResetLayerMaps before anything reads it; Lookup falls back to it when a name is not
    /// found in the declaring machine.
    /// </summary>
    private StateMachineBuilder _root = null!;
    private readonly List<StateDefinition> _states = new();
    private readonly List<MachineDefinition> _machines = new();
    private readonly Dictionary<StateMachineBuilder, MachineDefinition> _machineOf = new();
    private readonly Dictionary<MachineDefinition, StateMachineBuilder> _builderOf = new();
    /// <summary>
    /// The accepted children of each machine by name; a value is either a StateDefinition or a
    /// MachineDefinition. Children that were left out have no entry, so names resolve only to
    /// compiled pieces.
    /// </summary>
    private readonly Dictionary<StateMachineBuilder, Dictionary<string, object>> _childrenOf = new();
    private readonly Dictionary<StateDefinition, StateBuilder> _stateBuilderOf = new();
    /// <summary>
    /// Transitions are collected per source here because one state can get them from its own
    /// builder and from machines that name it; CompileLayer turns the lists into arrays at the end.
    /// </summary>
    private readonly Dictionary<StateDefinition, List<TransitionDefinition>> _stateTransitions = new();
    private readonly Dictionary<MachineDefinition, List<TransitionDefinition>> _exitTransitions = new();

    private AnimGraphCompiler(AnimGraphAssetBuilder builder) => _builder = builder;

    public static AnimGraphAsset Compile(AnimGraphAssetBuilder builder) => new AnimGraphCompiler(builder).Run();

    private AnimGraphAsset Run()
    {
        CompileParameters();
        var layers = new LayerDefinition[_builder.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = CompileLayer(_builder.Layers[i], i);
        // Needs a second loop: a synced layer may follow one that is declared after it, whose
        // states do not exist until the first loop has finished.
        for (int i = 0; i < layers.Length; i++) ResolveSync(layers, i);
        return new AnimGraphAsset(_builder.Name, _parameters.ToArray(), layers, _factories.ToArray(), _errors);
    }

    private void Error(string message)
    {
        // Only counts and logs, so the caller must itself skip the piece or substitute a value.
        _errors++;
        Log.Error($"Animation graph '{_builder.Name}': {message}");
    }

    // ---- parameters ------------------------------------------------------------------------------------

    private void CompileParameters()
    {
        foreach (var p in _builder.Parameters)
        {
            if (string.IsNullOrEmpty(p.Name))
            {
                Error("a parameter has no name; left out.");
                continue;
            }

            // Compares hashes, not names, because lookups after this go by hash alone; two names
            // with one hash could not be told apart. The first declaration keeps its place.
            if (_parameterIndex.ContainsKey(p.Hash))
            {
                Error($"parameter '{p.Name}' is declared twice (or its hash collides); the second is left out.");
                continue;
            }

            _parameterIndex[p.Hash] = _parameters.Count;
            _parameters.Add(p);
        }
    }

    private int Parameter(string? name, AnimParameterType type, string context)
    {
        // An empty name means that no parameter was asked for, so it yields -1 without an error. A
        // name that is unknown or of another type also yields -1, but is reported. For a state's
        // speed, -1 makes AnimGraph.SpeedOf multiply by 1.
        if (string.IsNullOrEmpty(name)) return -1;
        if (_parameterIndex.TryGetValue(NameHash.Of(name), out int i) && _parameters[i].Type == type) return i;
        Error($"{context}: no {type.ToString().ToLowerInvariant()} parameter '{name}'; it reads as 0.");
        return -1;
    }

    // ---- layers ----------------------------------------------------------------------------------------

    private LayerDefinition CompileLayer(LayerBuilder lb, int index)
    {
        _layerName = string.IsNullOrEmpty(lb.Name) ? $"Layer {index}" : lb.Name;
        // Out-of-range weights are clamped without an error, so 1.5 becomes 1 and -0.2 becomes 0;
        // a weight that is not finite becomes 1.
        float weight = float.IsFinite(lb.WeightValue) ? Math.Clamp(lb.WeightValue, 0f, 1f) : 1f;
        var layer = new LayerDefinition
        {
            Name = _layerName,
            Index = index,
            DefaultWeight = weight,
            Mask = lb.MaskValue,
            Blending = lb.BlendingValue,
            IKPass = lb.IKPassValue,
        };

        // A synced layer leaves here with only its settings. ResolveSync gives it states, root and
        // motions later, and the per-layer maps still hold the previous layer.
        if (lb.SyncedWithName != null)
        {
            if (lb.Children.Count > 0) Error($"layer '{_layerName}' is synced, so its own states are ignored.");
            return layer;
        }

        ResetLayerMaps(lb);
        layer.Root = CompileMachine(lb, null, _layerName, Array.Empty<MachineDefinition>());
        if (_states.Count == 0) Error($"layer '{_layerName}' has no states; it plays nothing.");
        // Must come before the transitions: ResolveDestination reads DefaultState of a target
        // machine directly and rejects the transition if it is still null.
        foreach (var m in _machines) ResolveDefault(m);

        // Machines are listed parent before child. Within one machine, the transitions declared on
        // its states are added before those declared on the machine itself, which fixes their
        // order in each source's list.
        foreach (var m in _machines)
        {
            var mb = _builderOf[m];
            foreach (var child in mb.Children)
                if (child is StateBuilder sb)
                    foreach (var t in sb.Transitions) CompileTransition(t, mb);
            foreach (var t in mb.Transitions) CompileTransition(t, mb);
        }

        var anyState = new List<TransitionDefinition>();
        foreach (var t in lb.AnyStateTransitions)
        {
            var def = CompileAnyState(t);
            if (def != null) anyState.Add(def);
        }

        int pool = 0, depth = 0;
        foreach (var s in _states)
        {
            // Restarts for each state, so offsets are relative to one state's motion and the
            // layer's pool is the largest need, not the sum. States needing 3 and 7 slots give a
            // pool of 7.
            int offset = 0;
            s.Motion = CompileMotion(_stateBuilderOf[s].MotionValue, $"state '{s.FullPath}'", ref offset, 0);
            s.Transitions = _stateTransitions.TryGetValue(s, out var list) ? list.ToArray() : Array.Empty<TransitionDefinition>();
            pool = Math.Max(pool, offset);
            depth = Math.Max(depth, s.Motion?.Depth ?? 0);
        }

        foreach (var m in _machines)
            if (_exitTransitions.TryGetValue(m, out var list)) m.ExitTransitions = list.ToArray();

        layer.States = _states.ToArray();
        layer.Machines = _machines.ToArray();
        layer.AnyStateTransitions = anyState.ToArray();
        layer.WeightPoolSize = pool;
        layer.BlendDepth = depth;
        return layer;
    }

    /// <summary>
    /// Clears only what belongs to one layer; parameters, factories and the error count run on.
    /// Finished layers are unaffected, since they hold array copies of these lists.
    /// </summary>
    private void ResetLayerMaps(StateMachineBuilder root)
    {
        _root = root;
        _states.Clear();
        _machines.Clear();
        _machineOf.Clear();
        _builderOf.Clear();
        _childrenOf.Clear();
        _stateBuilderOf.Clear();
        _stateTransitions.Clear();
        _exitTransitions.Clear();
    }

    /// <summary>
    /// Adds one machine and, depth first, everything below it. The machine registers itself before
    /// its children are visited, so its index is lower than theirs and its behaviours come earlier
    /// in the factory list.
    /// </summary>
    private MachineDefinition CompileMachine(StateMachineBuilder mb, MachineDefinition? parent, string path,
        MachineDefinition[] ancestors)
    {
        var md = new MachineDefinition
        {
            Name = parent == null ? _layerName : mb.Name,
            FullPath = path,
            Index = _machines.Count,
            Parent = parent,
            PathHash = NameHash.Of(path),
            OwnBehaviours = AddFactories(mb.Behaviours),
        };
        _machines.Add(md);
        _machineOf[mb] = md;
        _builderOf[md] = mb;
        var children = new Dictionary<string, object>();
        _childrenOf[mb] = children;
        // The machines around a child, outermost first and ending with this one; for a state
        // "Base.Ground.Walk" that is Base, then Ground. A new array is made per machine, so
        // siblings at the level above keep their own chain.
        var inner = new MachineDefinition[ancestors.Length + 1];
        ancestors.CopyTo(inner, 0);
        inner[^1] = md;

        foreach (var child in mb.Children)
        {
            string name = child is StateBuilder s ? s.Name : ((StateMachineBuilder)child).Name;
            // Walk splits paths at dots, so a name with a dot could never be found, and the Exit
            // name is reserved as a transition target.
            if (string.IsNullOrEmpty(name) || name.Contains('.') || name == StateMachineBuilder.Exit)
            {
                Error($"machine '{path}' has a child named '{name}', which cannot be a state name; left out.");
                continue;
            }

            // States and sub-machines share one set of names, so a state and a sub-machine with
            // the same name also clash. The first keeps the name.
            if (children.ContainsKey(name))
            {
                Error($"machine '{path}' has two children named '{name}'; the second is left out.");
                continue;
            }

            children[name] = child is StateBuilder sb
                ? CompileState(sb, md, path + "." + name, inner)
                : CompileMachine((StateMachineBuilder)child, md, path + "." + name, inner);
        }

        return md;
    }

    private StateDefinition CompileState(StateBuilder sb, MachineDefinition machine, string path, MachineDefinition[] ancestors)
    {
        float speed = sb.SpeedValue;
        if (!float.IsFinite(speed))
        {
            Error($"state '{path}' has speed {speed}; using 1.");
            speed = 1f;
        }

        var own = AddFactories(sb.Behaviours);
        // Lists the behaviours that cover the state, from the root machine inwards and its own
        // last. With index 0 on the root, 1 on the sub-machine and 2 and 3 on the state, the
        // result is 0, 1, 2, 3.
        var covering = new List<int>();
        foreach (var m in ancestors) covering.AddRange(m.OwnBehaviours);
        covering.AddRange(own);
        // Index is read before the state is added, so it equals the position in _states;
        // ResolveSync relies on that to place motions. A cycle offset that is not finite becomes 0
        // without an error, unlike the speed above.
        var sd = new StateDefinition
        {
            Name = sb.Name,
            FullPath = path,
            Index = _states.Count,
            Machine = machine,
            Tag = sb.TagValue,
            Speed = speed,
            SpeedParameter = Parameter(sb.SpeedParameterName, AnimParameterType.Float, $"speed of state '{path}'"),
            Mirror = sb.MirrorValue,
            CycleOffset = float.IsFinite(sb.CycleOffsetValue) ? sb.CycleOffsetValue : 0f,
            ShortNameHash = NameHash.Of(sb.Name),
            FullPathHash = NameHash.Of(path),
            TagHash = NameHash.Of(sb.TagValue),
            Ancestors = ancestors,
            OwnBehaviours = own,
            CoveringBehaviours = covering.ToArray(),
        };
        _states.Add(sd);
        _stateBuilderOf[sd] = sb;
        return sd;
    }

    /// <summary>
    /// Appends the factories and returns their positions in the list of the whole asset. A factory
    /// attached in two places gets two entries, and so two instances in each graph.
    /// </summary>
    private int[] AddFactories(List<Func<StateBehaviour>> factories)
    {
        if (factories.Count == 0) return Array.Empty<int>();
        var indices = new int[factories.Count];
        for (int i = 0; i < factories.Count; i++)
        {
            indices[i] = _factories.Count;
            _factories.Add(factories[i]);
        }

        return indices;
    }

    /// <summary>
    /// Finds the state a machine starts in, descending through sub-machines until it reaches a
    /// state. The result is stored on the definition, so a sub-machine already resolved through its
    /// parent is not worked out again.
    /// </summary>
    private StateDefinition? ResolveDefault(MachineDefinition md)
    {
        if (md.DefaultState != null) return md.DefaultState;
        var mb = _builderOf[md];
        var children = _childrenOf[mb];
        object? target = null;
        // Having no default name is allowed and reports nothing; a name that matches no accepted
        // child is reported. In both cases target stays null and the search below takes over.
        if (mb.DefaultName != null && !children.TryGetValue(mb.DefaultName, out target))
            Error($"machine '{md.FullPath}' has no child '{mb.DefaultName}' to start in; starting in its first.");
        if (target == null)
        {
            // Goes through the builder's list because that has the declared order. A child whose
            // name was rejected is not in the map, so the loop moves on to the next one.
            foreach (var child in mb.Children)
            {
                string name = child is StateBuilder s ? s.Name : ((StateMachineBuilder)child).Name;
                if (name != null && children.TryGetValue(name, out target)) break;
            }
        }

        md.DefaultState = target switch
        {
            StateDefinition s => s,
            MachineDefinition m => ResolveDefault(m),
            _ => null,
        };
        return md.DefaultState;
    }

    // ---- transitions -----------------------------------------------------------------------------------

    private object? Lookup(StateMachineBuilder from, string path) =>
        Walk(from, path) ?? (from != _root ? Walk(_root, path) : null);

    /// <summary>
    /// Follows a dotted path down from a machine: "Ground.Walk" looks up Ground among its children,
    /// then Walk among Ground's. The path starts with a child's name, not with the machine's own.
    /// Lookup tries the declaring machine first and then the root, so a nearby name wins over the
    /// same name at the top.
    /// </summary>
    private object? Walk(StateMachineBuilder from, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        StateMachineBuilder? current = from;
        object? found = null;
        foreach (var segment in path.Split('.'))
        {
            // A state has no children, so current is null after one and any further segment makes
            // the whole path fail.
            if (current == null || !_childrenOf[current].TryGetValue(segment, out found)) return null;
            current = found is MachineDefinition m ? _builderOf[m] : null;
        }

        return found;
    }

    private void CompileTransition(TransitionBuilder t, StateMachineBuilder declaredIn)
    {
        // The label uses the path of the declaring machine, which is also the scope for both names
        // and need not be the machine that holds the source.
        string label = $"transition '{t.From} -> {t.To}' in '{_machineOf[declaredIn].FullPath}'";
        var source = t.From == null ? null : Lookup(declaredIn, t.From);
        if (source == null)
        {
            Error($"{label}: no state or sub-machine '{t.From}'; left out.");
            return;
        }

        if (source is MachineDefinition { Parent: null })
        {
            Error($"{label}: a layer's root machine has no exit to leave from; left out.");
            return;
        }

        if (!ResolveDestination(t, declaredIn, label, out var destination, out var exitOf, out string destName,
                out string destPath)) return;
        var conditions = CompileConditions(t, label);
        // Null means that a condition was bad and has been reported; an empty array is valid and
        // means there are no conditions.
        if (conditions == null) return;
        // Applies only to states. A transition out of a sub-machine may have neither conditions
        // nor an exit time.
        if (source is StateDefinition && conditions.Length == 0 && t.ExitTimeValue == null)
        {
            Error($"{label}: has neither conditions nor an exit time, so it would fire at once; left out.");
            return;
        }

        string sourceName = source is StateDefinition s ? s.Name : ((MachineDefinition)source).Name;
        string sourcePath = source is StateDefinition s2 ? s2.FullPath : ((MachineDefinition)source).FullPath;
        var def = MakeTransition(t, label, sourceName, sourcePath, destName, destPath, conditions, isAnyState: false);
        def.Destination = destination;
        def.ExitOf = exitOf;
        // A transition from a state goes with that state; one from a sub-machine becomes one of
        // that machine's exit transitions.
        if (source is StateDefinition state) ListOf(_stateTransitions, state).Add(def);
        else ListOf(_exitTransitions, (MachineDefinition)source).Add(def);
    }

    private TransitionDefinition? CompileAnyState(TransitionBuilder t)
    {
        string label = $"any-state transition to '{t.To}' in layer '{_layerName}'";
        // Caught before ResolveDestination, which would accept an exit and return the machine
        // being left. That result is discarded here, so the transition would end up with no
        // destination.
        if (t.To == StateMachineBuilder.Exit)
        {
            Error($"{label}: any-state transitions cannot lead to an exit; left out.");
            return null;
        }

        if (!ResolveDestination(t, _root, label, out var destination, out _, out string destName, out string destPath))
            return null;
        var conditions = CompileConditions(t, label);
        if (conditions == null) return null;
        if (conditions.Length == 0 && t.ExitTimeValue == null)
        {
            Error($"{label}: has neither conditions nor an exit time, so it would fire at once; left out.");
            return null;
        }

        var def = MakeTransition(t, label, "AnyState", _layerName + ".AnyState", destName, destPath, conditions,
            isAnyState: true);
        def.Destination = destination;
        return def;
    }

    /// <summary>
    /// Sets exactly one of destination and exitOf when it returns true, and neither when it returns
    /// false. An exit leaves the machine that declares the transition.
    /// </summary>
    private bool ResolveDestination(TransitionBuilder t, StateMachineBuilder declaredIn, string label,
        out StateDefinition? destination, out MachineDefinition? exitOf, out string name, out string path)
    {
        destination = null;
        exitOf = null;
        if (t.To == StateMachineBuilder.Exit)
        {
            exitOf = _machineOf[declaredIn];
            name = StateMachineBuilder.Exit;
            path = exitOf.FullPath + "." + StateMachineBuilder.Exit;
            return true;
        }

        var target = Lookup(declaredIn, t.To);
        switch (target)
        {
            case StateDefinition s:
                destination = s;
                name = s.Name;
                path = s.FullPath;
                return true;
            // The transition lands on the machine's default state but keeps the machine's name and
            // path. One from Idle to Ground is therefore called "Idle -> Ground" whichever state
            // Ground starts in, and its full hash does not depend on the default either.
            case MachineDefinition { DefaultState: not null } m:
                destination = m.DefaultState;
                name = m.Name;
                path = m.FullPath;
                return true;
            default:
                Error($"{label}: no state or non-empty sub-machine '{t.To}' to go to; left out.");
                name = path = "";
                return false;
        }
    }

    /// <summary>
    /// One bad condition drops the whole transition. Skipping just that condition could leave an
    /// empty array, which callers read as unconditional.
    /// </summary>
    private AnimCondition[]? CompileConditions(TransitionBuilder t, string label)
    {
        var result = new AnimCondition[t.Conditions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var (name, mode, threshold) = t.Conditions[i];
            if (string.IsNullOrEmpty(name) || !_parameterIndex.TryGetValue(NameHash.Of(name), out int index))
            {
                Error($"{label}: condition on unknown parameter '{name}'; transition left out.");
                return null;
            }

            var type = _parameters[index].Type;
            if (!AnimCondition.Fits(type, mode) || !float.IsFinite(threshold))
            {
                Error($"{label}: condition '{name} {mode} {threshold}' does not fit a {type} parameter; transition left out.");
                return null;
            }

            result[i] = new AnimCondition(index, type, mode, threshold);
        }

        return result;
    }

    private TransitionDefinition MakeTransition(TransitionBuilder t, string label, string sourceName,
        string sourcePath, string destName, string destPath, AnimCondition[] conditions, bool isAnyState)
    {
        float duration = t.DurationValue;
        // The negated comparison also catches NaN, for which every comparison is false; the second
        // test catches infinity. The transition is kept with a duration of 0.
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            Error($"{label}: duration {duration} is invalid; using 0.");
            duration = 0f;
        }

        // A missing exit time and an explicit 0 both give 0 here; HasExitTime below tells them
        // apart. An invalid one, such as -0.5, becomes 1 and still counts as set.
        float exitTime = t.ExitTimeValue ?? 0f;
        if (!float.IsFinite(exitTime) || exitTime < 0f)
        {
            Error($"{label}: exit time {exitTime} is invalid; using 1.");
            exitTime = 1f;
        }

        // A custom name changes only Name and NameHash. FullNameHash is built from the source and
        // destination paths, so it stays the same.
        string name = t.CustomName ?? $"{sourceName} -> {destName}";
        return new TransitionDefinition
        {
            Name = name,
            NameHash = NameHash.Of(name),
            FullNameHash = NameHash.Transition(sourcePath, destPath),
            Conditions = conditions,
            IsAnyState = isAnyState,
            HasExitTime = t.ExitTimeValue != null,
            ExitTime = exitTime,
            Duration = duration,
            FixedDuration = t.IsFixedDuration,
            Offset = float.IsFinite(t.OffsetValue) ? t.OffsetValue : 0f,
            InterruptibleByDestination = t.Interruptible,
            CanTransitionToSelf = t.ToSelf,
        };
    }

    private static List<TransitionDefinition> ListOf<TKey>(Dictionary<TKey, List<TransitionDefinition>> map, TKey key)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<TransitionDefinition>();
        return list;
    }

    // ---- motions ---------------------------------------------------------------------------------------

    private MotionNode? CompileMotion(Motion? motion, string context, ref int offset, int nesting)
    {
        // No motion is allowed and reports nothing. A state then plays none, while a blend tree
        // puts EmptyClip in the child's place.
        if (motion == null) return null;
        if (nesting > MaxMotionNesting)
        {
            Error($"{context}: blend trees nest deeper than {MaxMotionNesting} (a tree inside itself?); cut off.");
            return null;
        }

        switch (motion)
        {
            case AnimationClip clip:
                return new ClipNode(clip);
            case BlendTree1D tree:
            {
                var order = SortedOrder(tree.Children);
                if (order.Length == 0) return EmptyTree(context, tree);
                // The tree reserves its slots before compiling its children, so their blocks
                // follow its own without overlapping. With three children at offset 0 it takes 0
                // to 2; a nested tree of two in the first child then takes 3 and 4.
                int own = offset;
                offset += order.Length;
                var children = new MotionNode[order.Length];
                var thresholds = new float[order.Length];
                for (int i = 0; i < order.Length; i++)
                {
                    // Threshold and motion are both read through the sorted order, so the two
                    // arrays stay aligned and the thresholds ascend.
                    var c = tree.Children[order[i]];
                    thresholds[i] = c.Threshold;
                    children[i] = CompileMotion(c.Motion, context, ref offset, nesting + 1) ?? EmptyClip;
                }

                int p = Parameter(tree.Parameter, AnimParameterType.Float, $"{context}, blend tree '{tree.Name}'");
                return new Blend1DNode(p, thresholds, children, own);
            }
            case BlendTree2D tree:
            {
                int n = tree.Children.Count;
                if (n == 0) return EmptyTree(context, tree);
                int own = offset;
                // Reserves one slot per child plus the fixed extra that Blend2DNode asks for.
                // Changing what that node stores means changing this amount, or nested trees would
                // write into each other's slots.
                offset += n + Blend2DNode.MemoSlots;
                var children = new MotionNode[n];
                var points = new Vec2[n];
                for (int i = 0; i < n; i++)
                {
                    // Points keep the order they were added in; unlike the one-dimensional case
                    // there is no sorting, so index i means the same child in both arrays.
                    points[i] = tree.Children[i].Position;
                    children[i] = CompileMotion(tree.Children[i].Motion, context, ref offset, nesting + 1) ?? EmptyClip;
                }

                string where = $"{context}, blend tree '{tree.Name}'";
                int x = Parameter(tree.ParameterX, AnimParameterType.Float, where);
                int y = Parameter(tree.ParameterY, AnimParameterType.Float, where);
                return new Blend2DNode(x, y, points, children, own);
            }
            default:
                Error($"{context}: motion type {motion.GetType().Name} is not supported; left out.");
                return null;
        }
    }

    // A stand-in for a child cut off by an error, so the tree keeps its shape.
    private static MotionNode EmptyClip => new ClipNode(new AnimationClip("Empty", 1f, isLooping: true));

    private MotionNode? EmptyTree(string context, Motion tree)
    {
        Error($"{context}: blend tree '{tree.Name}' has no children; it plays nothing.");
        return null;
    }

    /// <summary>
    /// Returns child indices by ascending threshold and leaves the tree's own list alone, since the
    /// tree may be used elsewhere. Thresholds 2, 0, 2 give the order 1, 0, 2.
    /// </summary>
    private static int[] SortedOrder(IReadOnlyList<BlendTreeChild> children)
    {
        var order = new int[children.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Stable: children with equal thresholds keep the order they were added in.
        Array.Sort(order, (a, b) =>
        {
            int c = children[a].Threshold.CompareTo(children[b].Threshold);
            // Array.Sort does not keep equal elements in order by itself, so ties are settled by
            // the original index.
            return c != 0 ? c : a.CompareTo(b);
        });
        return order;
    }

    // ---- synced layers ---------------------------------------------------------------------------------

    private void ResolveSync(LayerDefinition[] layers, int index)
    {
        var lb = _builder.Layers[index];
        if (lb.SyncedWithName == null) return;
        var layer = layers[index];
        // Only layers that are not synced themselves qualify, so chains cannot form;
        // AnimGraph.Build depends on this when it creates unsynced layers first. If several layers
        // share the name, the last one is taken.
        int source = -1;
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Name == lb.SyncedWithName && _builder.Layers[i].SyncedWithName == null) source = i;
        if (source < 0 || source == index)
        {
            Error($"synced layer '{layer.Name}': no unsynced layer '{lb.SyncedWithName}' to follow; it plays nothing.");
            return;
        }

        var sourceStates = layers[source].States;
        // Indexed by the source's state index. An entry stays null for a state this layer gives no
        // motion.
        var motions = new MotionNode?[sourceStates.Length];
        int pool = 0, depth = 0;
        foreach (var (stateName, motion) in lb.SyncedMotions)
        {
            var state = FindState(layers[source], stateName);
            if (state == null)
            {
                Error($"synced layer '{layer.Name}': layer '{layers[source].Name}' has no state '{stateName}'; motion left out.");
                continue;
            }

            int offset = 0;
            // If a state is listed twice, the later motion replaces the earlier one. The offset
            // starts again at 0 for each entry, as in CompileLayer.
            motions[state.Index] = CompileMotion(motion, $"synced layer '{layer.Name}', state '{stateName}'", ref offset, 0);
            pool = Math.Max(pool, offset);
            depth = Math.Max(depth, motions[state.Index]?.Depth ?? 0);
        }

        layer.SyncedLayer = source;
        layer.SyncedMotions = motions;
        // The same array and root objects as the source layer's, not copies, so a change to a
        // state here would show in both layers. Only the motions, pool size and blend depth belong
        // to this layer.
        layer.States = sourceStates;
        layer.Root = layers[source].Root;
        layer.WeightPoolSize = pool;
        layer.BlendDepth = depth;
    }

    /// <summary>
    /// Searches the finished definitions, because the lookup maps hold only the last layer
    /// compiled. The name is first read as a path below the layer, so "Ground.Walk" matches
    /// "Base.Ground.Walk"; otherwise the first state with that short name is used.
    /// </summary>
    private static StateDefinition? FindState(LayerDefinition layer, string name)
    {
        string path = layer.Name + "." + name;
        foreach (var s in layer.States)
            if (s.FullPath == path) return s;
        foreach (var s in layer.States)
            if (s.Name == name) return s;
        return null;
    }
}
