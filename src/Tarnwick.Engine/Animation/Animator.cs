using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Plays a controller on its object. Parameters are set by name; in the animator stage of each
/// frame the animator advances its state, fires the clip keys it passed (to the
/// <see cref="IAnimationKeyReceiver"/> components of its object), takes at most one transition
/// (telling the notifiers of the state it leaves and of the state it enters), and poses the bone
/// objects under it. The state changes at once; a transition's duration cross-fades the pose only.
/// Disabling keeps the state and the parameter values.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;
    /// <summary>Plays on real time, so it runs while the game is paused.</summary>
    public bool unscaledTime;

    private AnimatorController? bound;
    private int boundVersion;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] flags = [];   // bools and triggers
    private AnimatorState? current;
    private double time;          // normalised, grows past 1
    private double eventTime;     // last normalised time whose events were fired
    private bool entered;
    private AnimatorState? previous;
    private double previousTime;
    private float fadeElapsed, fadeDuration;
    private readonly Dictionary<AnimatorState, StateNotifier[]> notifiers = new();
    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, BoneRestPose> rest = new();
    // Goes up with every change of `bones`, so a track's remembered bone is known to be what `bones` says.
    private int bonesVersion;
    private readonly Dictionary<AnimationClip, ClipBones> clipBones = new();
    // This frame's pose, one slot per bone the animator ever posed: no hashing per track and frame.
    private readonly Dictionary<Transform, int> slotOf = new();
    private Transform[] slotBones = [];
    private BonePoseSample[] samples = [];
    private int[] sampleStamp = [];
    private BoneRestPose?[] slotRest = [];
    // Made ahead with the clips' room (PrepareClips), taken by bones as they are first posed.
    private readonly Stack<BoneRestPose> spareRest = new();
    private readonly List<int> posed = new();   // slots in the order this frame's clips first touched them
    private int stamp;
    private readonly List<Transform> goneBones = new();
    // The hierarchy version at which every bone in `rest` was last found under this object.
    private int restCheckedAt = -1;
    private readonly Dictionary<(Transform, Action<Transform, float>), (float sum, float weight)> floatPose = new();

    private const int MaxPassesPerFrame = 64;

    // Posing at a lower rate far from the viewer (see AnimatorSystem): every poseEvery-th frame.
    internal int poseEvery = 1;
    // Spread over the frames by the system (in enable order, so runs repeat), so far animators do not all pose in the same one.
    internal int poseCountdown;
    internal bool staggered;
    private bool poseOwed;

    // ---- Parameters ----

    public void SetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) flags[i] = false;
    }

    /// <summary>True while a trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        return i >= 0 && flags[i];
    }

    public void SetBool(string name, bool value)
    {
        var i = Index(name, AnimatorParameterType.Bool);
        if (i >= 0) flags[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Index(name, AnimatorParameterType.Bool);
        return i >= 0 && flags[i];
    }

    public void SetFloat(string name, float value)
    {
        var i = Index(name, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = Index(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Index(name, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Index(name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public bool HasParameter(string name) => Bind() && ParamIndex(name) >= 0;

    /// <summary>Index of a parameter of the wanted type; a warning line otherwise.</summary>
    private int Index(string name, AnimatorParameterType type)
    {
        if (!Bind())
        {
            Runtime.Log.Write(LogLevel.Warning, $"Animator on '{ObjectName}' has no controller; parameter '{name}' was not set.");
            return -1;
        }
        var i = ParamIndex(name ?? "");
        if (i < 0)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Parameter '{name}' does not exist in the animator of '{ObjectName}'.");
            return -1;
        }
        if (bound!.Parameters[i].Type != type)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Parameter '{name}' of the animator of '{ObjectName}' is not a {type.ToString().ToLowerInvariant()}.");
            return -1;
        }
        return i;
    }

    private string ObjectName => Object.Name;

    // The parameter indices last looked up, by the name string itself: the same names come every
    // frame (a driver's blend value, the transitions' conditions), and hashing them costs more.
    private readonly string?[] paramNames = new string?[8];
    private readonly int[] paramIndices = new int[8];
    private AnimatorController? paramsOf;
    private int paramsVersion, paramNext;

    /// <summary>What the bound controller's <see cref="AnimatorController.IndexOfParameter"/> answers.</summary>
    private int ParamIndex(string name)
    {
        var b = bound!;
        if (!ReferenceEquals(b, paramsOf) || b.Version != paramsVersion)
        {
            Array.Clear(paramNames);
            paramsOf = b;
            paramsVersion = b.Version;
        }
        for (var k = 0; k < paramNames.Length; k++)
            if (ReferenceEquals(paramNames[k], name)) return paramIndices[k];
        var i = b.IndexOfParameter(name);
        var slot = paramNext;
        paramNext = (slot + 1) & 7;
        paramNames[slot] = name;
        paramIndices[slot] = i;
        return i;
    }

    /// <summary>A float without a warning: 0 when absent (blend trees, time parameters).</summary>
    internal float GetFloatQuiet(string name)
    {
        if (bound == null) return 0f;
        var i = ParamIndex(name);
        if (i < 0) return 0f;
        return bound.Parameters[i].Type switch
        {
            AnimatorParameterType.Float => floats[i],
            AnimatorParameterType.Int => ints[i],
            _ => flags[i] ? 1f : 0f,
        };
    }

    private bool Flag(int i) => flags[i];

    // ---- State ----

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        Bind();
        if (current == null) return new AnimatorStateInfo(bound?.DefaultState, 0f, 0f, 0f, false);
        return Info(current, time);
    }

    public bool IsInTransition => previous != null;

    /// <summary>The current state's name ("" before the first step or without a controller).</summary>
    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Jumps to a state at once, telling the notifiers as a transition would.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        var s = bound!.FindState(stateName);
        if (s == null)
        {
            Runtime.Log.Write(LogLevel.Warning, $"State '{stateName}' does not exist in the animator of '{ObjectName}'.");
            return;
        }
        if (current != null && entered) ExitCurrent();
        previous = null;
        Enter(s, normalizedTime);
    }

    /// <summary>Back to the default state and the parameters' starting values; no notifications.</summary>
    public void Rebind()
    {
        bound = null;
        Bind();
    }

    /// <summary>This animator's copy of the first notifier of type T on any state.</summary>
    public T? GetNotifier<T>() where T : StateNotifier
    {
        if (!Bind()) return null;
        foreach (var s in bound!.States)
            foreach (var n in NotifiersOf(s))
                if (n is T t) return t;
        return null;
    }

    /// <summary>This animator's copies of every notifier of type T, state by state.</summary>
    public T[] GetNotifiers<T>() where T : StateNotifier
    {
        var list = new List<T>();
        if (!Bind()) return [];
        foreach (var s in bound!.States)
            foreach (var n in NotifiersOf(s))
                if (n is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This animator's copies of the notifiers of one state.</summary>
    public IReadOnlyList<StateNotifier> GetNotifiers(string stateName)
    {
        if (!Bind()) return [];
        var s = bound!.FindState(stateName);
        return s == null ? [] : NotifiersOf(s);
    }

    private StateNotifier[] NotifiersOf(AnimatorState s)
    {
        if (s.Notifiers.Count == 0) return [];
        if (!notifiers.TryGetValue(s, out var arr))
        {
            arr = new StateNotifier[s.Notifiers.Count];
            for (var i = 0; i < arr.Length; i++) arr[i] = s.Notifiers[i].CreateInstance();
            notifiers[s] = arr;
        }
        return arr;
    }

    private bool Bind()
    {
        if (controller == null)
        {
            bound = null;
            return false;
        }
        if (bound == controller && boundVersion == controller.Version) return true;
        bound = controller;
        boundVersion = controller.Version;
        var ps = controller.Parameters;
        floats = new float[ps.Count];
        ints = new int[ps.Count];
        flags = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].defaultFloat;
            ints[i] = ps[i].defaultInt;
            flags[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].defaultBool;
        }
        notifiers.Clear();
        current = null;
        previous = null;
        entered = false;
        time = eventTime = 0;
        return true;
    }

    // ---- Lifecycle ----

    protected internal override void OnEnable() => Runtime.GetSystem<AnimatorSystem>().Register(this);

    protected internal override void OnDisable() => Runtime.FindSystem<AnimatorSystem>()?.Unregister(this);

    protected internal override void OnDestroy() => Runtime.FindSystem<AnimatorSystem>()?.Unregister(this);

    // ---- The step ----

    internal void Step(float dt)
    {
        if (!Bind()) return;
        if (!entered)
        {
            var d = bound!.DefaultState;
            if (d == null) return;
            Enter(d, 0f);
            if (!IsActiveAndEnabled || current == null) return;
        }

        var st = current!;
        var len = LengthOf(st);
        var prevTime = time;
        if (!string.IsNullOrEmpty(st.timeParameter))
            time = Math.Clamp(GetFloatQuiet(st.timeParameter), 0f, 1f);
        else
            time += dt * EffectiveSpeed(st) / len;

        FireEvents(st, time);
        if (!IsActiveAndEnabled || current != st || bound != controller) return;

        if (previous != null)
        {
            fadeElapsed += dt;
            previousTime += dt * EffectiveSpeed(previous) / LengthOf(previous);
            if (fadeElapsed >= fadeDuration) previous = null;
        }

        var t = FindTransition(st, prevTime, time);
        if (t != null)
        {
            Take(t);
            if (!IsActiveAndEnabled || bound != controller) return;
        }
        // Times, keys and transitions above run every frame; only the bones may wait a few frames.
        if (poseEvery > 1 && !poseOwed && --poseCountdown > 0) return;
        poseCountdown = poseEvery;
        poseOwed = false;
        ApplyPose();
    }

    private float EffectiveSpeed(AnimatorState s)
    {
        var k = speed * s.speed;
        if (!string.IsNullOrEmpty(s.speedParameter)) k *= GetFloatQuiet(s.speedParameter);
        return k;
    }

    private float LengthOf(AnimatorState s)
    {
        var l = s.motion?.GetLength(this) ?? 1f;
        return l > 1e-6f ? l : 1e-6f;
    }

    private AnimatorStateInfo Info(AnimatorState s, double t) =>
        new(s, (float)t, s.motion?.GetLength(this) ?? 1f, EffectiveSpeed(s), s.motion?.IsLooping ?? false);

    private void Enter(AnimatorState s, float normalizedTime)
    {
        poseOwed = true;
        current = s;
        entered = true;
        time = normalizedTime;
        // Keys at the very start of the state fire on its first step.
        eventTime = normalizedTime - 1e-6;
        foreach (var n in NotifiersOf(s))
        {
            try { n.OnStateEnter(this, Info(s, time)); }
            catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, $"{n.GetType().Name}.OnStateEnter on '{ObjectName}': {ex}"); }
            if (current != s) return;
        }
    }

    private void ExitCurrent()
    {
        var s = current!;
        foreach (var n in NotifiersOf(s))
        {
            try { n.OnStateExit(this, Info(s, time)); }
            catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, $"{n.GetType().Name}.OnStateExit on '{ObjectName}': {ex}"); }
        }
    }

    private AnimatorTransition? FindTransition(AnimatorState st, double prevTime, double now)
    {
        var any = bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == st && !t.canTransitionToSelf) continue;
            if (Holds(t, st, prevTime, now)) return t;
        }
        var own = st.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], st, prevTime, now)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, AnimatorState st, double prevTime, double now)
    {
        if (t.hasExitTime)
        {
            var looping = st.motion?.IsLooping ?? false;
            if (looping && t.exitTime < 1f)
            {
                if (!Crossed(t.exitTime, prevTime, now, looping: true)) return false;
            }
            else if (now < t.exitTime - 1e-6) return false;
        }
        foreach (var c in t.Conditions)
            if (!Test(c)) return false;
        return true;
    }

    private bool Test(AnimatorCondition c)
    {
        var i = ParamIndex(c.Parameter);
        if (i < 0) return false;
        var p = bound!.Parameters[i];
        switch (p.Type)
        {
            case AnimatorParameterType.Trigger:
            case AnimatorParameterType.Bool:
                return c.Mode switch
                {
                    AnimatorConditionMode.If => Flag(i),
                    AnimatorConditionMode.IfNot => !Flag(i),
                    _ => false,
                };
            case AnimatorParameterType.Float:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => floats[i] > c.Threshold,
                    AnimatorConditionMode.Less => floats[i] < c.Threshold,
                    _ => false,
                };
            default:
                var v = ints[i];
                var th = (int)MathF.Round(c.Threshold);
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    AnimatorConditionMode.Less => v < c.Threshold,
                    AnimatorConditionMode.Equals => v == th,
                    AnimatorConditionMode.NotEqual => v != th,
                    _ => false,
                };
        }
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var i = ParamIndex(c.Parameter);
            if (i >= 0 && bound!.Parameters[i].Type == AnimatorParameterType.Trigger) flags[i] = false;
        }
        var from = current!;
        var fromTime = time;
        ExitCurrent();
        if (current != from || bound != controller) return;
        if (t.duration > 0f)
        {
            previous = from;
            previousTime = fromTime;
            fadeElapsed = 0f;
            fadeDuration = t.duration;
        }
        else previous = null;
        Enter(t.Destination, t.offset);
    }

    /// <summary>True when normalised time <paramref name="at"/> (of some pass, if looping) lies in (from, to].</summary>
    private static bool Crossed(float at, double from, double to, bool looping)
    {
        if (!looping) return from < at && at <= to;
        var k = Math.Floor(from - at) + 1;
        if (k < 0) k = 0;
        return k + at <= to;
    }

    private void FireEvents(AnimatorState st, double now)
    {
        var from = eventTime;
        eventTime = now;
        if (now <= from) return;
        var clip = st.motion switch
        {
            AnimationClip c => c,
            BlendTree b => b.Dominant(this),
            _ => null,
        };
        if (clip == null || clip.Events.Count == 0) return;
        var evs = clip.Events;
        if (!clip.loop)
        {
            var end = Math.Min(now, 1.0);
            for (var i = 0; i < evs.Count; i++)
            {
                var e = evs[i].NormalizedTime;
                if (from < e && e <= end && !SendKey(evs[i].Key, st)) return;
            }
            return;
        }
        var first = Math.Max(0, (long)Math.Floor(from));
        var last = (long)Math.Floor(now);
        if (last - first > MaxPassesPerFrame) first = last - MaxPassesPerFrame;
        for (var pass = first; pass <= last; pass++)
            for (var i = 0; i < evs.Count; i++)
            {
                var at = pass + (double)evs[i].NormalizedTime;
                if (from < at && at <= now && !SendKey(evs[i].Key, st)) return;
            }
    }

    /// <summary>Hands a key to the receivers; false when the animator stopped or changed state meanwhile.</summary>
    private bool SendKey(string key, AnimatorState st)
    {
        // The receivers present when the key fired, in a rented array: a key never makes one.
        var comps = Object.Components;
        var receivers = System.Buffers.ArrayPool<IAnimationKeyReceiver>.Shared.Rent(comps.Count);
        var count = 0;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationKeyReceiver r && !comps[i].IsBeingDestroyed) receivers[count++] = r;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { receivers[i].OnAnimationKey(key); }
                catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, $"{receivers[i].GetType().Name}.OnAnimationKey(\"{key}\") on '{ObjectName}': {ex}"); }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<IAnimationKeyReceiver>.Shared.Return(receivers, clearArray: true);
        }
        return IsActiveAndEnabled && current == st && bound == controller;
    }

    // ---- Posing ----

    private void ApplyPose()
    {
        if (slotOf.Count > 256 + 2 * rest.Count) ForgetSlots();
        stamp++;
        posed.Clear();
        floatPose.Clear();
        if (previous != null && fadeDuration > 0f)
        {
            var w = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            Accumulate(previous.motion, previousTime, 1f - w);
            Accumulate(current!.motion, time, w);
        }
        else Accumulate(current!.motion, time, 1f);

        for (var i = 0; i < posed.Count; i++)
        {
            var slot = posed[i];
            ref readonly var s = ref samples[slot];
            var r = slotRest[slot];
            if (r == null)
            {
                var bone = slotBones[slot];
                if (spareRest.TryPop(out r)) r.Take(bone);
                else r = new BoneRestPose(bone);
                r.slot = slot;
                rest[bone] = r;
                slotRest[slot] = r;
            }
            r.positionDriven |= s.positionWeight > 0f;
            r.rotationDriven |= s.rotationWeight > 0f;
            r.scaleDriven |= s.scaleWeight > 0f;
        }
        // No parent anywhere changed since the last check: every bone is still where it was found.
        var hierarchy = Transform.HierarchyVersion;
        var placed = restCheckedAt == hierarchy;
        foreach (var (bone, r) in rest)
        {
            if (bone.IsDestroyed || (!placed && !bone.IsChildOf(Transform)))
            {
                goneBones.Add(bone);
                continue;
            }
            var s = sampleStamp[r.slot] == stamp ? samples[r.slot] : default;
            if (r.positionDriven)
            {
                var w = s.positionWeight;
                var p = w >= 1f ? s.position / w : s.position + r.position * (1f - w);
                if (bone.LocalPosition != p) bone.LocalPosition = p;
            }
            if (r.rotationDriven)
            {
                var w = s.rotationWeight;
                var q = w >= 1f ? s.rotation : w <= 0f ? r.rotation : Quaternion.Slerp(s.rotation, r.rotation, 1f - w);
                if (bone.LocalRotation != q) bone.LocalRotation = q;
            }
            if (r.scaleDriven)
            {
                var w = s.scaleWeight;
                var k = w >= 1f ? s.scale / w : s.scale + r.scale * (1f - w);
                if (bone.LocalScale != k) bone.LocalScale = k;
            }
        }
        restCheckedAt = hierarchy;
        if (goneBones.Count > 0)
        {
            foreach (var b in goneBones)
            {
                slotRest[rest[b].slot] = null;
                rest.Remove(b);
            }
            goneBones.Clear();
        }
        foreach (var ((bone, apply), (sum, weight)) in floatPose)
        {
            if (weight <= 0f) continue;
            try { apply(bone, sum / weight); }
            catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, $"Animated property on '{bone.Name}': {ex}"); }
        }
    }

    private void Accumulate(Motion? motion, double t, float weight)
    {
        if (weight <= 0f || motion == null) return;
        if (motion is BlendTree tree)
        {
            var (a, b, wb) = tree.Weights(GetFloatQuiet(tree.Parameter));
            if (a < 0) return;
            Accumulate(tree.Children[a].clip, t, weight * (1f - wb));
            if (b != a) Accumulate(tree.Children[b].clip, t, weight * wb);
            return;
        }
        var clip = (AnimationClip)motion;
        var local = clip.loop ? (float)(t - Math.Floor(t)) : (float)Math.Clamp(t, 0.0, 1.0);
        var tracks = clip.Tracks;
        var cache = BonesOf(clip);
        var hierarchy = Transform.HierarchyVersion;
        var placed = cache.checkedAt == hierarchy;
        for (var i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var bone = cache.bones[i];
            int slot;
            if (bone != null && cache.tracks[i] == tr && cache.versions[i] == bonesVersion &&
                (tr.Path.Length == 0 || (!bone.IsDestroyed && (placed || bone.IsChildOf(Transform)))))
                slot = cache.slots[i];
            else
            {
                bone = Bone(tr.Path);
                cache.bones[i] = bone;
                cache.tracks[i] = tr;
                if (bone == null) continue;
                slot = tr.Kind == ClipTrackKind.Float ? -1 : SlotOf(bone);
                cache.slots[i] = slot;
                cache.versions[i] = bonesVersion;
            }
            if (tr.Kind == ClipTrackKind.Float)
            {
                var key = (bone, tr.Apply!);
                floatPose.TryGetValue(key, out var acc);
                floatPose[key] = (acc.sum + tr.SampleFloat(local) * weight, acc.weight + weight);
                continue;
            }
            ref var s = ref samples[slot];
            if (sampleStamp[slot] != stamp)
            {
                sampleStamp[slot] = stamp;
                s = default;
                posed.Add(slot);
            }
            switch (tr.Kind)
            {
                case ClipTrackKind.Position:
                    s.position += tr.SampleVector(local) * weight;
                    s.positionWeight += weight;
                    break;
                case ClipTrackKind.Scale:
                    s.scale += tr.SampleVector(local) * weight;
                    s.scaleWeight += weight;
                    break;
                default:
                    var q = tr.SampleRotation(local);
                    s.rotation = s.rotationWeight <= 0f ? q : Quaternion.Slerp(s.rotation, q, weight / (s.rotationWeight + weight));
                    s.rotationWeight += weight;
                    break;
            }
        }
        cache.checkedAt = hierarchy;
    }

    /// <summary>
    /// Makes room, ahead, for every clip of the controller: each clip's track cache, the pose
    /// slots and the bone tables. Bones are still found, and slots given, when a clip first plays,
    /// so what is posed and in which order stays the same; the first play of a clip makes nothing.
    /// Call when the scene is built, also for animators not active yet.
    /// </summary>
    public void PrepareClips()
    {
        if (!Bind()) return;
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var floatTracks = 0;
        void Clip(AnimationClip? clip)
        {
            if (clip == null) return;
            BonesOf(clip);
            foreach (var tr in clip.Tracks)
            {
                paths.Add(tr.Path);
                if (tr.Kind == ClipTrackKind.Float) floatTracks++;
            }
        }
        foreach (var st in bound!.States)
        {
            if (st.motion is BlendTree tree)
                foreach (var (clip, _) in tree.Children) Clip(clip);
            else Clip(st.motion as AnimationClip);
        }
        var slots = paths.Count;
        if (slots > slotBones.Length)
        {
            Array.Resize(ref slotBones, slots);
            Array.Resize(ref samples, slots);
            Array.Resize(ref sampleStamp, slots);
            Array.Resize(ref slotRest, slots);
        }
        slotOf.EnsureCapacity(slots);
        bones.EnsureCapacity(slots);
        rest.EnsureCapacity(slots);
        for (var i = rest.Count + spareRest.Count; i < slots; i++) spareRest.Push(new BoneRestPose());
        floatPose.EnsureCapacity(floatTracks);
        posed.Capacity = Math.Max(posed.Capacity, slots);
    }

    /// <summary>The bone each track of a clip found last time, and when.</summary>
    private sealed class ClipBones(int tracks)
    {
        public readonly ClipTrack?[] tracks = new ClipTrack?[tracks];
        public readonly Transform?[] bones = new Transform?[tracks];
        public readonly int[] slots = new int[tracks];
        public readonly int[] versions = new int[tracks];
        // The hierarchy version at which every remembered bone was last found under the animator.
        public int checkedAt = -1;
    }

    private ClipBones BonesOf(AnimationClip clip)
    {
        // Keys changed after playing replace a track (checked by reference) or add one.
        if (!clipBones.TryGetValue(clip, out var c) || c.bones.Length != clip.Tracks.Count)
        {
            c = new ClipBones(clip.Tracks.Count);
            clipBones[clip] = c;
        }
        return c;
    }

    private int SlotOf(Transform bone)
    {
        if (slotOf.TryGetValue(bone, out var slot)) return slot;
        slot = slotOf.Count;
        if (slot == slotBones.Length)
        {
            var n = Math.Max(8, slot * 2);
            Array.Resize(ref slotBones, n);
            Array.Resize(ref samples, n);
            Array.Resize(ref sampleStamp, n);
            Array.Resize(ref slotRest, n);
        }
        slotOf[bone] = slot;
        slotBones[slot] = bone;
        sampleStamp[slot] = 0;
        slotRest[slot] = null;
        return slot;
    }

    /// <summary>Drops the slots of bones that are gone (bones destroyed and made again would pile up), keeping the rest poses.</summary>
    private void ForgetSlots()
    {
        slotOf.Clear();
        clipBones.Clear();
        Array.Clear(slotBones);
        Array.Clear(slotRest);
        foreach (var (bone, r) in rest)
        {
            r.slot = SlotOf(bone);
            slotRest[r.slot] = r;
        }
    }

    private Transform? Bone(string path)
    {
        if (path.Length == 0) return Transform;
        if (bones.TryGetValue(path, out var t) && !t.IsDestroyed && t.IsChildOf(Transform)) return t;
        var found = Transform.Find(path);
        if (found == null) bones.Remove(path);
        else bones[path] = found;
        bonesVersion++;
        return found;
    }
}
