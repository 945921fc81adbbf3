using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// Plays procedural animations on its object. A clip is a function of seconds since the clip started, applied each
/// frame while the animator is enabled on an active object. <see cref="Play"/> switches to a named state; the
/// default clip (<see cref="DefaultClip"/>) plays from the moment the animator is enabled, so an animator that
/// starts disabled in the scene "starts" its animation when something enables it.
/// <para>
/// With a humanoid <see cref="Rig"/> the animator also poses its figure by goals. Each frame, after the updates
/// (when the clips have played) and before the late updates, the engine runs the animator's inverse-kinematics
/// pass: it asks every component on the animator's object for goals (their <c>OnIKGoals</c>), then turns the
/// head toward the look-at point and bends each arm so that its hand reaches its goal, each by its weight. Goals
/// and weights keep their values from pass to pass until they are set again; a weight of 0 leaves that part as the
/// animation left it. The bones go back to their rest pose at the start of every frame's animation, so nothing
/// the pass did in one frame carries over into the next.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, Action<GameObject, float>> states = new(StringComparer.Ordinal);
    float time;

    /// <summary>Played from enable when no state was asked for.</summary>
    public Action<GameObject, float>? DefaultClip { get; set; }
    /// <summary>The state playing, or null for the default clip.</summary>
    public string? CurrentState { get; private set; }
    /// <summary>Seconds since the current state or the default clip began.</summary>
    public float StateTime => time;
    /// <summary>Every state asked for, in order (tests and the HUD read it).</summary>
    public List<string> PlayedStates { get; } = new();

    /// <summary>The humanoid figure this animator poses, or null for a plain animator.</summary>
    public HumanoidRig? Rig { get; set; }
    /// <summary>True when the animator has a humanoid rig, so it runs the inverse-kinematics pass.</summary>
    public bool IsHuman => Rig != null;
    /// <summary>Inverse-kinematics passes run so far.</summary>
    public int IKPasses { get; private set; }

    public void AddState(string name, Action<GameObject, float> clip) => states[name] = clip;

    /// <summary>Switches to state <paramref name="name"/> from its start. An unknown name is remembered but animates nothing.</summary>
    public void Play(string name)
    {
        CurrentState = name;
        PlayedStates.Add(name);
        time = 0;
    }

    protected override void OnEnable() { if (CurrentState == null) time = 0; }

    protected override void Update()
    {
        time += Clock.DeltaTime;
        Rig?.Rest();
        var clip = CurrentState != null ? (states.TryGetValue(CurrentState, out var c) ? c : null) : DefaultClip;
        clip?.Invoke(GameObject, time);
    }

    // ---------------------------------------------------------------- goals

    readonly Goal[] hands = { new(), new() };
    float lookWeight;
    Vector3 lookPosition;

    sealed class Goal
    {
        public float PositionWeight, RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
    }

    public void SetIKPositionWeight(HandGoal goal, float weight) => hands[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(HandGoal goal, float weight) => hands[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKPosition(HandGoal goal, Vector3 position) => hands[(int)goal].Position = position;
    public void SetIKRotation(HandGoal goal, Quaternion rotation) => hands[(int)goal].Rotation = Quaternion.Normalize(rotation);
    public float GetIKPositionWeight(HandGoal goal) => hands[(int)goal].PositionWeight;
    public float GetIKRotationWeight(HandGoal goal) => hands[(int)goal].RotationWeight;
    public Vector3 GetIKPosition(HandGoal goal) => hands[(int)goal].Position;
    public Quaternion GetIKRotation(HandGoal goal) => hands[(int)goal].Rotation;

    public void SetLookAtWeight(float weight) => lookWeight = Math.Clamp(weight, 0f, 1f);
    public void SetLookAtPosition(Vector3 position) => lookPosition = position;
    public float LookAtWeight => lookWeight;
    public Vector3 LookAtPosition => lookPosition;

    /// <summary>
    /// The inverse-kinematics pass, frame step 6b (after scheduled calls and routines, before late update): asks
    /// the enabled components of this object for their goals, then applies them to the rig. Main thread.
    /// </summary>
    internal void RunIKPass()
    {
        if (Rig == null) return;
        IKPasses++;
        foreach (var c in GameObject.Components.ToArray())
            if (c.State == ComponentState.Started && c.IsActiveAndEnabled && c.GetOverrides().IKGoals)
                Engine.Guard(c, "OnIKGoals", () => c.CallOnIKGoals(0));
        ApplyLookAt(Rig);
        ApplyHand(Rig, HandGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        ApplyHand(Rig, HandGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    void ApplyLookAt(HumanoidRig rig)
    {
        var head = rig[HumanBone.Head];
        if (head == null || lookWeight <= 0) return;
        var to = lookPosition - head.Position;
        if (to.LengthSquared() < 1e-8f) return;
        var from = head.Forward;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f)) * MathUtil.Rad2Deg;
        if (angle < 1e-4f) return;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f) axis = head.Up;                     // straight behind: turn about the neck
        float turn = MathF.Min(angle, rig.HeadTurnLimit) * lookWeight;
        head.Rotation = Quaternion.Normalize(MathUtil.AngleAxis(turn, axis) * head.Rotation);
    }

    /// <summary>Bends a two-bone arm so its hand reaches the goal (by the position weight), keeping the plane
    /// the arm bends in, then turns the hand toward the goal's rotation (by the rotation weight).</summary>
    void ApplyHand(HumanoidRig rig, HandGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone handBone)
    {
        var g = hands[(int)goal];
        var upper = rig[upperBone];
        var lower = rig[lowerBone];
        var hand = rig[handBone];
        if (upper == null || lower == null || hand == null) return;
        if (g.PositionWeight > 0)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = hand.Position;
            var t = Vector3.Lerp(c, g.Position, g.PositionWeight);
            float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
            if (lab > 1e-5f && lbc > 1e-5f)
            {
                // The elbow first: open or close it until shoulder-to-hand is the distance to the goal (never
                // quite straight, never folded through itself) ...
                float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lbc) + 1e-4f, (lab + lbc) * 0.999f);
                var ba = a - b;
                var bc = c - b;
                float now = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ba), Vector3.Normalize(bc)), -1f, 1f));
                float want = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - lat * lat) / (2 * lab * lbc), -1f, 1f));
                var bend = Vector3.Cross(ba, bc);
                if (bend.LengthSquared() < 1e-12f) bend = Vector3.Cross(ba, upper.Up);   // straight: bend toward the bone's up
                if (bend.LengthSquared() > 1e-12f)
                    lower.RotateAround(b, bend, (want - now) * MathUtil.Rad2Deg);
                // ... then swing the whole arm about the shoulder so the hand lies on the line to the goal.
                var ac = hand.Position - a;
                var at = t - a;
                var swing = Vector3.Cross(ac, at);
                float swingAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ac), Vector3.Normalize(at)), -1f, 1f)) * MathUtil.Rad2Deg;
                if (swing.LengthSquared() > 1e-12f && at.LengthSquared() > 1e-12f)
                    upper.RotateAround(a, swing, swingAngle);
            }
        }
        if (g.RotationWeight > 0)
            hand.Rotation = Quaternion.Slerp(hand.Rotation, g.Rotation, g.RotationWeight);
    }
}
