using System.Numerics;
using Velmora.art;
using Velmora.buses;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The bus's vehicle controller: four ray-cast wheels on the bus's <see cref="Rigidbody"/> (spring and damper
/// suspension, rear-wheel drive through a gear-less automatic with reverse, brakes, tyre grip, rolling
/// resistance, air drag), speed-sensitive steering, the engine note and the wheel and steering-wheel visuals.
/// Drives from the keyboard and the gamepad at all times, plus the on-screen input of the kit's mobile input mode
/// (<see cref="VehicleKit.Mode"/>); while <see cref="VehicleInput.AutopilotActive"/> is set the autopilot's values
/// replace every other input. A bus whose object is hidden or whose body is kinematic does not move.
/// <para>Assembly: the bus root carries a Rigidbody, one or more solid BoxColliders (the body), this component,
/// and four wheel objects as children whose local positions are the wheel centres; each wheel object's children
/// (the tyre meshes) roll about their local X axis and move up and down with the suspension; the front wheel
/// objects turn to steer. The steering wheel turns about its local Z axis.</para>
/// </summary>
public sealed class BusVehicle : Component, IVehicleController
{
    /// <summary>Front-left, front-right, rear-left and rear-right wheel objects (children of the bus root).</summary>
    public GameObject? WheelFL, WheelFR, WheelRL, WheelRR;
    /// <summary>The cab's steering wheel, turned with the steering (optional).</summary>
    public GameObject? SteeringWheel;
    /// <summary>Steering-wheel turn at full lock, degrees.</summary>
    public float SteeringWheelMaxAngle = 420f;
    /// <summary>The engine note; made on the bus object when the bus wakes if left empty.</summary>
    public AudioSource? EngineSound;

    VehicleTuning tuning = VehicleTuning.Default;
    /// <summary>How the bus drives. Setting it re-applies mass and centre of mass on the next physics step.</summary>
    public VehicleTuning Tuning
    {
        get => tuning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var problem = value.Validate();
            if (problem != null) throw new ArgumentException("bad vehicle tuning: " + problem, nameof(value));
            tuning = value;
            setUp = false;
        }
    }

    float idleVolume = 0.35f, maxVolume = 0.6f;
    /// <summary>Engine-sound volume at idle (0..1).</summary>
    public float IdleEngineVolume { get => idleVolume; set { idleVolume = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); ApplySound(); } }
    /// <summary>Engine-sound volume at full revs (0..1). It may be lower than the idle volume.</summary>
    public float MaxEngineVolume { get => maxVolume; set { maxVolume = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); ApplySound(); } }

    /// <summary>The reverse gear is engaged (hold the brake at a standstill to engage it, press the gas to leave it).</summary>
    public bool IsReversing { get; private set; }
    /// <summary>The brakes are on.</summary>
    public bool IsBraking { get; private set; }
    /// <summary>Speed over the ground, km/h (never negative).</summary>
    public float SpeedKmh { get; private set; }
    /// <summary>Speed along the bus's forward axis, m/s (negative backing up).</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Engine speed, 0 at idle to 1 at the top of a gear.</summary>
    public float EngineRpm01 { get; private set; }
    /// <summary>The virtual gear of the automatic, 1 up (0 in reverse).</summary>
    public int Gear { get; private set; } = 1;
    /// <summary>Smoothed steering, −1 full left to 1 full right.</summary>
    public float Steer { get; private set; }
    /// <summary>Front-wheel angle now, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }
    /// <summary>The full-lock angle at the present speed, degrees.</summary>
    public float CurrentMaxSteerAngle { get; private set; }
    /// <summary>Throttle and brake the driver (or autopilot) gives this step, 0..1.</summary>
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    /// <summary>Wheels touching the ground.</summary>
    public int GroundedWheels { get; private set; }
    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase { get; private set; } = 6f;

    /// <summary>The crunch of an impact; made on the bus object when the bus wakes if left empty.</summary>
    public AudioSource? ImpactSound;
    /// <summary>Impacts slower than this (m/s of speed taken off by the contact) make no sound.</summary>
    public float ImpactThreshold = 0.9f;
    /// <summary>Speed the last impact took off the bus, m/s, and the game time it happened (−1: none yet).</summary>
    public float LastImpactSpeed { get; private set; }
    public float LastImpactTime { get; private set; } = -1;
    /// <summary>Counts impacts, so that a follower notices each new one.</summary>
    public int ImpactCount { get; private set; }
    /// <summary>Raised on each impact with the speed it took off, m/s. Main thread, in the physics pre-step.</summary>
    public event Action<float>? Impacted;

    Rigidbody? body;
    bool setUp, missingBodyLogged;
    readonly Wheel[] wheels = new Wheel[4];
    float standstillBrakeTime;
    float throttleSmooth;

    sealed class Wheel
    {
        public GameObject Go = null!;
        public Vector3 Local;            // design centre in bus space
        public Quaternion BaseRotation;  // wheel object's own rotation at set-up
        public bool Front, Left, Driven;
        public float Compression, PrevCompression;
        public bool Grounded;
        public float SpinDeg;
        public float SpinRate;           // rad/s about the axle
        public (Transform T, Vector3 Pos, Quaternion Rot)[] Parts = Array.Empty<(Transform, Vector3, Quaternion)>();
    }

    /// <summary>Finds the body and makes the engine note. Main thread.</summary>
    protected override void Awake()
    {
        body = GameObject.GetComponent<Rigidbody>();
        if (EngineSound == null)
        {
            EngineSound = GameObject.AddComponent(new AudioSource
            {
                Clip = GameSounds.EngineLoop, Loop = true, PlayOnAwake = true, Volume = 0, Pitch = 0.6f,
            });
        }
        if (ImpactSound == null)
            ImpactSound = GameObject.AddComponent(new AudioSource { Clip = GameSounds.ImpactCrunch, Loop = false, PlayOnAwake = false, Volume = 0 });
        ApplySound();
    }

    /// <summary>Loudness of the crunch for an impact that took <paramref name="speed"/> m/s off the bus: from a scrape
    /// at the threshold to full at 10 m/s (36 km/h) and more.</summary>
    public static float ImpactVolume(float speed, float threshold = 0.9f) =>
        speed < threshold ? 0 : Math.Clamp(0.15f + 0.85f * (speed - threshold) / (10f - threshold), 0.15f, 1f);

    /// <summary>The last physics step's contacts, heard and passed on. A run of contact (scraping a wall) sounds
    /// again only when it hits harder or after a pause.</summary>
    void NoteImpact()
    {
        if (body == null) return;
        var dv = body.ContactVelocityChange;
        // What the ground does to the body's weight is no impact: only the sideways part and a hard landing count.
        float speed = MathF.Sqrt(dv.X * dv.X + dv.Z * dv.Z + MathF.Max(0, dv.Y - 2f) * MathF.Max(0, dv.Y - 2f));
        if (speed < ImpactThreshold) return;
        float now = Clock.Time;
        if (LastImpactTime >= 0 && now - LastImpactTime < 0.35f && speed < LastImpactSpeed * 1.5f) return;
        LastImpactSpeed = speed; LastImpactTime = now; ImpactCount++;
        if (ImpactSound != null && !ImpactSound.IsDestroyed)
        {
            ImpactSound.Volume = ImpactVolume(speed, ImpactThreshold);
            ImpactSound.Pitch = Math.Clamp(1.15f - speed * 0.02f, 0.85f, 1.15f);
            ImpactSound.Play();
        }
        Impacted?.Invoke(speed);
    }

    /// <summary>First frame: applies the tuning to the body (the wheels are assigned by then). Main thread.</summary>
    protected override void Start()
    {
        if (!setUp) SetUp();
    }

    void SetUp()
    {
        body ??= GameObject.GetComponent<Rigidbody>();
        if (body == null)
        {
            if (!missingBodyLogged) Log.Error($"BusVehicle on '{GameObject.Name}': no Rigidbody on the bus object");
            missingBodyLogged = true;
            return;
        }
        var objs = new[] { WheelFL, WheelFR, WheelRL, WheelRR };
        var centre = Vector3.Zero; int count = 0;
        for (int i = 0; i < 4; i++)
        {
            var go = objs[i];
            if (go == null) { wheels[i] = null!; continue; }
            var w = new Wheel
            {
                Go = go,
                Local = Transform.InverseTransformPoint(go.Transform.Position),
                BaseRotation = go.Transform.LocalRotation,
                Front = i < 2, Left = i % 2 == 0, Driven = i >= 2,
                Parts = go.Children.Select(c => (c.Transform, c.Transform.LocalPosition, c.Transform.LocalRotation)).ToArray(),
            };
            wheels[i] = w;
            centre += w.Local; count++;
        }
        if (count > 0) centre /= count;
        if (wheels[0] != null && wheels[2] != null) WheelBase = MathF.Max(1f, MathF.Abs(wheels[0].Local.Z - wheels[2].Local.Z));
        body.Mass = tuning.Mass;
        body.CenterOfMass = new Vector3(0, centre.Y + tuning.CentreOfMassHeight, centre.Z);
        body.AngularDamping = 0.1f;
        setUp = true;
    }

    // ---- input ----

    /// <summary>Throttle, brake (both 0..1), steering (−1..1), handbrake, and whether the autopilot drives.</summary>
    (float throttle, float brake, float steer, bool handbrake, bool auto) ReadInput()
    {
        if (VehicleInput.AutopilotActive)
            return (Math.Clamp(VehicleInput.AutoThrottle, 0, 1), Math.Clamp(VehicleInput.AutoBrake, 0, 1),
                    Math.Clamp(VehicleInput.AutoSteer, -1, 1), false, true);
        var inp = Engine.Input;
        var keys = view.ControlBindings.Of(inp);         // the bound keys and buttons, then the stick and triggers
        float vertical = Math.Clamp((keys.Held(inp, view.ControlBindings.Accelerate) ? 1 : 0) - (keys.Held(inp, view.ControlBindings.Brake) ? 1 : 0) - inp.LeftStick.Y, -1f, 1f);
        float steer = Math.Clamp((keys.Held(inp, view.ControlBindings.SteerRight) ? 1 : 0) - (keys.Held(inp, view.ControlBindings.SteerLeft) ? 1 : 0) + inp.LeftStick.X, -1f, 1f);
        float throttle = MathF.Max(0, vertical), brake = MathF.Max(0, -vertical);
        if (inp.GamepadConnected)
        {
            throttle = MathF.Max(throttle, Math.Clamp(inp.RightTrigger, 0, 1));
            brake = MathF.Max(brake, Math.Clamp(inp.LeftTrigger, 0, 1));
        }
        bool handbrake = keys.Held(inp, view.ControlBindings.Handbrake);
        switch (VehicleKit.Mode)
        {
            case MobileInputMode.Buttons:
                steer += (VehicleInput.RightHeld ? 1 : 0) - (VehicleInput.LeftHeld ? 1 : 0);
                break;
            case MobileInputMode.Tilt:
                steer += VehicleInput.Tilt(inp, Engine.Ui);
                var (mouseGas, mouseBrake) = VehicleInput.MousePedals(inp, Engine.Ui);
                if (mouseGas) throttle = 1;
                if (mouseBrake) brake = 1;
                break;
            case MobileInputMode.SteeringWheel:
                steer += float.IsFinite(VehicleInput.WheelSteer) ? VehicleInput.WheelSteer : 0;
                break;
            case MobileInputMode.Joystick:
                break;                                       // the stick is already in "Horizontal"
        }
        if (VehicleInput.GasHeld) throttle = 1;
        if (VehicleInput.BrakeHeld) brake = 1;
        return (throttle, brake, Math.Clamp(steer, -1, 1), handbrake, false);
    }

    /// <summary>Tilting on the desktop: how far the mouse is from the middle of the window, with a dead zone.</summary>
    public static float TiltFromMouse(InputState inp)
    {
        if (!inp.Focused || inp.ScreenSize.X <= 1) return 0;
        float half = inp.ScreenSize.X * 0.5f;
        float x = Math.Clamp((inp.MousePosition.X - half) / (half * 0.8f), -1, 1);
        const float dead = 0.1f;
        if (MathF.Abs(x) < dead) return 0;
        return MathF.Sign(x) * (MathF.Abs(x) - dead) / (1 - dead);
    }

    // ---- simulation ----

    /// <summary>Before each physics step: wheels, engine, brakes and steering push the body. Main thread.</summary>
    protected override void FixedUpdate()
    {
        if (!setUp) SetUp();
        if (body == null || !setUp) return;
        float dt = GameEngine.FixedDeltaTime;
        var (throttleIn, brakeIn, steerIn, handbrake, auto) = ReadInput();
        ThrottleInput = throttleIn; BrakeInput = brakeIn;

        // The steering wheel turns gradually toward the input and self-centres a little faster.
        float rate = MathF.Abs(steerIn) > MathF.Abs(Steer) && MathF.Sign(steerIn) == MathF.Sign(Steer) || Steer == 0 ? tuning.SteerRate : tuning.SteerReturnRate;
        Steer = MoveTowards(Steer, steerIn, rate * dt);

        NoteImpact();
        if (body.IsKinematic)
        {
            // Frozen: nothing moves; the engine idles.
            ForwardSpeed = 0; SpeedKmh = 0; IsBraking = false; standstillBrakeTime = 0;
            UpdateRpm(0, 0, dt);
            return;
        }

        var t = Transform;
        var up = t.Up; var fwd = t.Forward;
        var v = body.Velocity;
        float fwdSpeed = Vector3.Dot(v, fwd);
        float topV = tuning.TopSpeedKmh / 3.6f, topR = tuning.ReverseTopSpeedKmh / 3.6f;

        // Gear-less automatic with reverse: hold the brake at a standstill to back up, press the gas to go forward.
        if (!handbrake && !auto)
        {
            if (!IsReversing && brakeIn > 0.1f && throttleIn < 0.1f && fwdSpeed < 0.3f)
            {
                standstillBrakeTime += dt;
                if (standstillBrakeTime >= 0.35f) IsReversing = true;
            }
            else standstillBrakeTime = 0;
            if (IsReversing && throttleIn > 0.1f && fwdSpeed > -0.3f) IsReversing = false;
        }
        else
        {
            standstillBrakeTime = 0;
            if (auto && IsReversing && fwdSpeed > -0.3f) IsReversing = false;
        }

        float drive, brake;
        if (!IsReversing) { drive = throttleIn; brake = brakeIn; }
        else { drive = -brakeIn; brake = throttleIn; }
        if (handbrake) { drive = 0; brake = 1; }
        IsBraking = brake > 0.05f;

        float speedFrac = Math.Clamp(fwdSpeed / topV, 0, 1);
        CurrentMaxSteerAngle = tuning.MaxSteerAngle * MathUtil.Lerp(1f, tuning.HighSpeedSteerFactor, MathF.Sqrt(speedFrac));
        SteerAngle = Steer * CurrentMaxSteerAngle;

        // Drive force from the engine curve, governed at the top speed.
        float driveForce = 0;
        if (drive > 0 && fwdSpeed < topV)
            driveForce = tuning.EngineForce * drive * (1 - tuning.EngineFalloff * speedFrac) * Math.Clamp((1 - speedFrac) / tuning.GovernorBand, 0, 1);
        else if (drive < 0 && -fwdSpeed < topR)
        {
            float r = Math.Clamp(-fwdSpeed / MathF.Max(topR, 0.1f), 0, 1);
            driveForce = -tuning.EngineForce * tuning.ReverseForceShare * -drive * (1 - r * r);
        }

        var physics = GameObject.Scene.Physics;
        float quarterMass = tuning.Mass / 4f;
        float omega = 2 * MathF.PI * tuning.SuspensionFrequency;
        float k = quarterMass * omega * omega;
        float c = 2 * tuning.SuspensionDampingRatio * MathF.Sqrt(k * quarterMass);
        float rest = tuning.SuspensionRestLength, radius = tuning.WheelRadius;
        var com = body.WorldCenterOfMass;

        // Suspension first: which wheels touch, how loaded they are.
        Span<float> load = stackalloc float[4];
        Span<Vector3> contact = stackalloc Vector3[4];
        Span<Vector3> normal = stackalloc Vector3[4];
        Span<float> rolling = stackalloc float[4];
        int grounded = 0, drivenGrounded = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            var anchor = t.TransformPoint(w.Local + Vector3.UnitY * rest);
            w.PrevCompression = w.Compression;
            // Wheels roll on what stands still; the bus's own body and loose pieces (cones) are not ground.
            if (physics.Raycast(anchor, -up, rest + radius, out var hit, NotGround))
            {
                float length = hit.Distance - radius;
                w.Compression = rest - MathF.Max(length, 0);
                float f = k * w.Compression + c * (w.Compression - w.PrevCompression) / dt;
                if (length < 0) f += 8 * k * -length;                 // bump stop
                load[i] = MathF.Max(0, f);
                contact[i] = hit.Point;
                rolling[i] = hit.Collider?.GameObject.GetComponent<GroundSurface>()?.RollingScaleAt(hit.Point) ?? 1f;
                normal[i] = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.Grounded = true;
                grounded++;
                if (w.Driven) drivenGrounded++;
            }
            else
            {
                w.Compression = 0;
                w.Grounded = false;
            }
        }
        GroundedWheels = grounded;
        for (int i = 0; i < 4; i++) lastRolling[i] = rolling[i];

        // Anti-roll bars share load between the two wheels of an axle.
        for (int axle = 0; axle < 2; axle++)
        {
            var l = wheels[axle * 2]; var r = wheels[axle * 2 + 1];
            if (l == null || r == null || !l.Grounded || !r.Grounded) continue;
            float ar = (l.Compression - r.Compression) * tuning.AntiRoll;
            load[axle * 2] = MathF.Max(0, load[axle * 2] + ar);
            load[axle * 2 + 1] = MathF.Max(0, load[axle * 2 + 1] - ar);
        }

        float steerRad = -SteerAngle * MathUtil.Deg2Rad;           // to the right is a turn about −Y
        var steerRot = Quaternion.CreateFromAxisAngle(up, steerRad);
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            if (!w.Grounded) { w.SpinRate *= 0.98f; continue; }
            var n = normal[i];
            body.AddForceAtPosition(up * load[i], contact[i]);

            var wf = w.Front ? Vector3.Transform(fwd, steerRot) : fwd;
            wf -= n * Vector3.Dot(wf, n);
            if (wf.LengthSquared() < 1e-8f) continue;
            wf = Vector3.Normalize(wf);
            var wr = Vector3.Normalize(Vector3.Cross(wf, n));       // the wheel's right-hand side
            var pv = body.GetPointVelocity(contact[i]);
            float vLong = Vector3.Dot(pv, wf), vLat = Vector3.Dot(pv, wr);
            float stopLimit = MathF.Abs(vLong) * quarterMass / dt;   // a force that would just stop the wheel

            float fLong = 0;
            if (w.Driven && drivenGrounded > 0) fLong += driveForce / drivenGrounded;
            float fBrake = MathF.Min(brake * tuning.BrakeForce / 4f, stopLimit);
            float fRoll = MathF.Min(tuning.RollingResistance * rolling[i] * load[i], stopLimit);
            fLong -= MathF.Sign(vLong) * (fBrake + fRoll);
            float fLat = -vLat * quarterMass / dt * tuning.LateralStiffness;

            // The tyre pushes at most its grip times its load (the friction circle).
            float limit = tuning.Grip * load[i];
            float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
            if (total > limit && total > 0) { fLong *= limit / total; fLat *= limit / total; }

            // Tyre forces act part of the way up toward the centre of mass, which sets how far the body rolls.
            var at = contact[i] + n * (Vector3.Dot(com - contact[i], n) * tuning.RollResistance);
            body.AddForceAtPosition(wf * fLong + wr * fLat, at);
            w.SpinRate = vLong / radius;
        }

        // Air drag.
        float speed = v.Length();
        if (speed > 0.01f) body.AddForce(-v * (0.5f * 1.2f * tuning.DragArea * speed));

        ForwardSpeed = fwdSpeed;
        SpeedKmh = speed * 3.6f;
        UpdateRpm(drive, fwdSpeed, dt);
        foreach (var w in wheels) if (w != null) w.SpinDeg = MathUtil.Wrap360(w.SpinDeg + w.SpinRate * dt * MathUtil.Rad2Deg);
    }

    static readonly Func<Collider, bool> NotGround = c => c.AttachedRigidbody != null;

    /// <summary>The rolling-resistance multiple under each wheel the last step touched ground (1 on tarmac).</summary>
    public float SurfaceRolling(int wheel) => wheel >= 0 && wheel < 4 && wheels[wheel] is { Grounded: true } ? lastRolling[wheel] : 0;
    readonly float[] lastRolling = new float[4];

    void UpdateRpm(float drive, float fwdSpeed, float dt)
    {
        float target;
        if (IsReversing)
        {
            Gear = 0;
            target = Math.Clamp(-fwdSpeed / MathF.Max(tuning.ReverseTopSpeedKmh / 3.6f, 0.1f), 0, 1);
        }
        else
        {
            float s = Math.Clamp(fwdSpeed / (tuning.TopSpeedKmh / 3.6f), 0, 1) * tuning.Gears;
            int g = Math.Min((int)s, tuning.Gears - 1);
            float frac = Math.Clamp(s - g, 0, 1);
            Gear = g + 1;
            target = g == 0 ? frac : 0.4f + 0.6f * frac;
        }
        target = MathF.Max(target, MathF.Abs(drive) * 0.25f * (1 - MathF.Min(1, MathF.Abs(fwdSpeed) / 3f)));
        EngineRpm01 = MoveTowards(EngineRpm01, Math.Clamp(target, 0, 1), 2.5f * dt);
        throttleSmooth = MoveTowards(throttleSmooth, MathF.Abs(drive), 3f * dt);
    }

    /// <summary>Every frame: the engine note, the wheels and the steering wheel. Main thread.</summary>
    protected override void Update()
    {
        ApplySound();
        if (!setUp) return;
        foreach (var w in wheels)
        {
            if (w == null || w.Go.IsDestroyed) continue;
            if (w.Front) w.Go.Transform.LocalRotation = w.BaseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinDeg * MathUtil.Deg2Rad);
            float lift = w.Grounded ? w.Compression : 0;
            foreach (var (pt, pos, rot) in w.Parts)
            {
                if (pt.GameObject.IsDestroyed) continue;
                pt.LocalRotation = roll * rot;
                pt.LocalPosition = pos + Vector3.UnitY * lift;
            }
        }
        if (SteeringWheel != null && !SteeringWheel.IsDestroyed)
        {
            steeringBase ??= SteeringWheel.Transform.LocalRotation;
            SteeringWheel.Transform.LocalRotation = steeringBase.Value * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Steer * SteeringWheelMaxAngle * MathUtil.Deg2Rad);
        }
    }
    Quaternion? steeringBase;

    /// <summary>Pitch follows the engine speed (0.6 at idle to 2.0 at full revs); the volume moves from the idle
    /// volume toward the full-revs volume with load and revs.</summary>
    void ApplySound()
    {
        if (EngineSound == null || EngineSound.IsDestroyed) return;
        float loadShare = Math.Clamp(0.5f * throttleSmooth + 0.5f * EngineRpm01, 0, 1);
        EngineSound.Volume = idleVolume + (maxVolume - idleVolume) * loadShare;
        EngineSound.Pitch = 0.6f + 1.4f * EngineRpm01;
    }

    /// <summary>The engine note's volume now.</summary>
    public float EngineVolume => EngineSound?.Volume ?? 0;

    static float MoveTowards(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;
}
