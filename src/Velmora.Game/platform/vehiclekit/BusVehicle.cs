using System.Numerics;
using Velmora.art;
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
    /// <summary>The grind of the body sliding along a wall and the squeal of tyres sliding sideways (loops, silent
    /// until something slides); made on the bus object when the bus wakes if left empty.</summary>
    public AudioSource? ScrapeSound, SquealSound;
    /// <summary>How fast the body slid along what it leaned on in the last step, and how fast the tyres slid
    /// sideways (the fastest of the grounded ones), m/s.</summary>
    public float ScrapeSpeed { get; private set; }
    public float TyreSlip { get; private set; }
    /// <summary>Loudness of the grind at a slide speed, and of the squeal at a tyre slip, m/s.</summary>
    public static float ScrapeVolume(float slide) => slide < 0.3f ? 0 : Math.Clamp(0.15f + (slide - 0.3f) / 8f, 0, 0.8f);
    public static float SquealVolume(float slip) => slip < 1.2f ? 0 : Math.Clamp((slip - 1.2f) / 4f, 0, 0.6f);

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
    /// <summary>How long the brake is held at a standstill before the reverse gear goes in, seconds.</summary>
    public const float ReverseAfter = 0.2f;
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
        ScrapeSound ??= GameObject.AddComponent(new AudioSource { Clip = GameSounds.BodyScrape, Loop = true, PlayOnAwake = true, Volume = 0 });
        SquealSound ??= GameObject.AddComponent(new AudioSource { Clip = GameSounds.TyreSqueal, Loop = true, PlayOnAwake = true, Volume = 0 });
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

    /// <summary>What the driver (or the autopilot) asks for in one step: throttle and brake (0..1), the steering keys
    /// and on-screen buttons (−1, 0 or 1, or their sum), the analog steering of the stick, tilt, the on-screen wheel
    /// or the autopilot (−1..1), the handbrake, and whether the autopilot drives.</summary>
    readonly record struct DriverInput(float Throttle, float Brake, float SteerKeys, float SteerAnalog, bool Handbrake, bool Auto);

    DriverInput ReadInput()
    {
        if (VehicleInput.AutopilotActive)
        {
            DriverSteering = false;
            return new(Math.Clamp(VehicleInput.AutoThrottle, 0, 1), Math.Clamp(VehicleInput.AutoBrake, 0, 1),
                       0, Math.Clamp(VehicleInput.AutoSteer, -1, 1), false, true);
        }
        var inp = Engine.Input;
        var keys = DrivingKeys.Of(inp);         // the bound keys and buttons, then the stick and triggers
        float vertical = Math.Clamp((keys.Held(inp, DrivingKeys.Accelerate) ? 1 : 0) - (keys.Held(inp, DrivingKeys.Brake) ? 1 : 0) - inp.LeftStick.Y, -1f, 1f);
        float steerKeys = (keys.Held(inp, DrivingKeys.SteerRight) ? 1 : 0) - (keys.Held(inp, DrivingKeys.SteerLeft) ? 1 : 0);
        float analog = inp.LeftStick.X;
        float throttle = MathF.Max(0, vertical), brake = MathF.Max(0, -vertical);
        if (inp.GamepadConnected)
        {
            throttle = MathF.Max(throttle, Math.Clamp(inp.RightTrigger, 0, 1));
            brake = MathF.Max(brake, Math.Clamp(inp.LeftTrigger, 0, 1));
        }
        bool handbrake = keys.Held(inp, DrivingKeys.Handbrake);
        switch (VehicleKit.Mode)
        {
            case MobileInputMode.Buttons:
                steerKeys += (VehicleInput.RightHeld ? 1 : 0) - (VehicleInput.LeftHeld ? 1 : 0);
                break;
            case MobileInputMode.Tilt:
                analog += VehicleInput.Tilt(inp, Engine.Ui);
                break;
            case MobileInputMode.SteeringWheel:
                analog += float.IsFinite(VehicleInput.WheelSteer) ? VehicleInput.WheelSteer : 0;
                break;
            case MobileInputMode.Joystick:
                break;                                       // the stick is already in "Horizontal"
        }
        // In every scheme the mouse buttons held where no control is under the pointer are the pedals.
        var (mouseGas, mouseBrake) = VehicleInput.MousePedals(inp, Engine.Ui);
        if (VehicleInput.GasHeld || mouseGas) throttle = 1;
        if (VehicleInput.BrakeHeld || mouseBrake) brake = 1;
        if (!float.IsFinite(analog)) analog = 0;
        // Lane keeping steers only while the driver does not.
        DriverSteering = steerKeys != 0 || MathF.Abs(analog) > SteeringDeadZone;
        if (!DriverSteering && VehicleInput.AssistSteering && float.IsFinite(VehicleInput.AssistSteer)) analog = VehicleInput.AssistSteer;
        return new(throttle, brake, Math.Clamp(steerKeys, -1, 1), Math.Clamp(analog, -1, 1), handbrake, false);
    }

    float keySteer, analogSteer;

    /// <summary>The driver gave steering of their own in the last step (a key, a button, the stick, tilt or the
    /// on-screen wheel past <see cref="SteeringDeadZone"/>); the autopilot never counts.</summary>
    public bool DriverSteering { get; private set; }
    /// <summary>Analog steering smaller than this is no steering, for lane keeping.</summary>
    public const float SteeringDeadZone = 0.05f;

    /// <summary>
    /// The steering wheel, from what the driver asks: a held key turns it in over about half a second (the tuning's
    /// <see cref="VehicleTuning.SteerRate"/>) and, let go, it comes back faster (<see cref="VehicleTuning.SteerReturnRate"/>),
    /// so a key can be dosed by how long it is held; analog steering follows the stick, tilt or wheel closely. How far
    /// a full turn of the wheel turns the front wheels falls with speed (<see cref="CurrentMaxSteerAngle"/>).
    /// </summary>
    void TurnWheel(in DriverInput input, float dt)
    {
        float target = input.SteerKeys;
        if (keySteer != 0 && (target == 0 || MathF.Sign(target) != MathF.Sign(keySteer)))
        {
            // Back toward the middle at the return rate, then on toward the other side at the turn-in rate.
            float back = tuning.SteerReturnRate * dt;
            if (MathF.Abs(keySteer) > back) keySteer -= MathF.Sign(keySteer) * back;
            else
            {
                float left = 1 - MathF.Abs(keySteer) / back;
                keySteer = target == 0 ? 0 : MathF.Sign(target) * MathF.Min(1, tuning.SteerRate * dt * left);
            }
        }
        else keySteer = MoveTowards(keySteer, target, tuning.SteerRate * dt);
        analogSteer = MoveTowards(analogSteer, input.SteerAnalog, AnalogSteerRate * dt);
        Steer = Math.Clamp(keySteer + analogSteer, -1, 1);
    }

    /// <summary>How fast the wheel follows analog steering, full lock per second.</summary>
    const float AnalogSteerRate = 6f;

    /// <summary>The full-lock angle at <paramref name="speed"/> m/s: the tuning's lock at walking pace, less as speed
    /// rises, and never more than turns the bus with <see cref="VehicleTuning.SteerLateralAccel"/> of sideways pull.</summary>
    public float MaxSteerAngleAt(float speed)
    {
        float v = MathF.Abs(speed);
        float speedFrac = Math.Clamp(v / (tuning.TopSpeedKmh / 3.6f), 0, 1);
        float byLock = tuning.MaxSteerAngle * MathUtil.Lerp(1f, tuning.HighSpeedSteerFactor, MathF.Sqrt(speedFrac));
        if (v < 0.5f) return byLock;
        float byPull = MathF.Atan(tuning.SteerLateralAccel * WheelBase / (v * v)) * MathUtil.Rad2Deg;
        return MathF.Min(byLock, byPull);
    }

    /// <summary>Tilting on the desktop: how far the mouse is from the middle of the window, past a small dead zone in
    /// the middle and on a soft curve (half way out turns the wheel a third of the way), full at 80 % of the way to
    /// the window's edge.</summary>
    public static float TiltFromMouse(InputState inp)
    {
        if (!inp.Focused || inp.ScreenSize.X <= 1) return 0;
        float half = inp.ScreenSize.X * 0.5f;
        float x = Math.Clamp((inp.MousePosition.X - half) / (half * 0.8f), -1, 1);
        const float dead = 0.06f, curve = 1.6f;
        if (MathF.Abs(x) < dead) return 0;
        return MathF.Sign(x) * MathF.Pow((MathF.Abs(x) - dead) / (1 - dead), curve);
    }

    // ---- simulation ----

    /// <summary>Before each physics step: wheels, engine, brakes and steering push the body. Main thread.</summary>
    protected override void FixedUpdate()
    {
        if (!setUp) SetUp();
        if (body == null || !setUp) return;
        float dt = GameEngine.FixedDeltaTime;
        var input = ReadInput();
        float throttleIn = input.Throttle, brakeIn = input.Brake;
        bool handbrake = input.Handbrake, auto = input.Auto;
        ThrottleInput = throttleIn; BrakeInput = brakeIn;
        TurnWheel(input, dt);

        NoteImpact();
        if (body.IsKinematic)
        {
            // Frozen: nothing moves; the engine idles.
            ForwardSpeed = 0; SpeedKmh = 0; IsBraking = false; standstillBrakeTime = 0; ScrapeSpeed = TyreSlip = 0;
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
                if (standstillBrakeTime >= ReverseAfter) IsReversing = true;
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

        var (frontGrip, rearGrip) = LeanOnWalls(fwd, up, drive);

        float speedFrac = Math.Clamp(fwdSpeed / topV, 0, 1);
        CurrentMaxSteerAngle = MaxSteerAngleAt(fwdSpeed);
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
        // The speed limiter takes the drive away over the last 2 km/h below its limit, whoever drives.
        if (driveForce > 0 && VehicleInput.SpeedLimit > 0) driveForce *= Math.Clamp((VehicleInput.SpeedLimit - fwdSpeed) / 0.55f, 0, 1);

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

        float slip = 0;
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
            slip = MathF.Max(slip, MathF.Abs(vLat));
            float stopLimit = MathF.Abs(vLong) * quarterMass / dt;   // a force that would just stop the wheel

            float fLong = 0;
            if (w.Driven && drivenGrounded > 0) fLong += driveForce / drivenGrounded;
            float fBrake = MathF.Min(brake * tuning.BrakeForce / 4f, stopLimit);
            float fRoll = MathF.Min(tuning.RollingResistance * rolling[i] * load[i], stopLimit);
            fLong -= MathF.Sign(vLong) * (fBrake + fRoll);
            float gripScale = w.Front ? frontGrip : rearGrip;
            float fLat = -vLat * quarterMass / dt * tuning.LateralStiffness * gripScale;

            // The tyre pushes at most its grip times its load (the friction circle).
            float limit = tuning.Grip * load[i] * MathF.Max(gripScale, MathF.Abs(fLong) > 1 ? 1 : 0);
            float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
            if (total > limit && total > 0) { fLong *= limit / total; fLat *= limit / total; }

            // Tyre forces act part of the way up toward the centre of mass, which sets how far the body rolls.
            var at = contact[i] + n * (Vector3.Dot(com - contact[i], n) * tuning.RollResistance);
            body.AddForceAtPosition(wf * fLong + wr * fLat, at);
            w.SpinRate = vLong / radius;
        }

        TyreSlip = slip;

        // Air drag.
        float speed = v.Length();
        if (speed > 0.01f) body.AddForce(-v * (0.5f * 1.2f * tuning.DragArea * speed));

        ForwardSpeed = fwdSpeed;
        SpeedKmh = speed * 3.6f;
        UpdateRpm(drive, fwdSpeed, dt);
        foreach (var w in wheels) if (w != null) w.SpinDeg = MathUtil.Wrap360(w.SpinDeg + w.SpinRate * dt * MathUtil.Rad2Deg);
    }

    /// <summary>Whether the body leaned on something that stands still in the last step, and how squarely the way the
    /// bus drives runs into it (0 along it, 1 straight into it).</summary>
    public bool Scraping { get; private set; }
    public float ScrapeSquareness { get; private set; }

    /// <summary>
    /// A bus driven into a wall, a rail or a post scrapes along it instead of sticking there: while its body leans on
    /// something that stands still in the way it drives, the tyres of the axle at that end let go sideways, and the
    /// drive pushes the body along the face of what it touches: the way the bus was heading along the face, or, when
    /// it meets the face square on, the way the front wheels are turned. A bus driven squarely at a wall with the wheel
    /// straight stays there; turned away, it slides round and drives off. Returns the sideways grip of the front and
    /// rear tyres (1 = full).
    /// </summary>
    (float Front, float Rear) LeanOnWalls(Vector3 fwd, Vector3 up, float drive)
    {
        Scraping = false; ScrapeSquareness = 0;
        if (body == null) return (1, 1);
        // What the bus leans on is the touch most squarely in its way (a wall and a car's tail at once: the tail).
        var way0 = fwd * (drive < 0 ? -1 : 1);
        var normal = Vector3.Zero; var point = Vector3.Zero; bool face = false, found = false;
        float most = float.NegativeInfinity;
        foreach (var c in body.Contacts)
        {
            if (!c.OtherIsStatic) continue;
            var h = c.Normal - up * Vector3.Dot(c.Normal, up);
            if (h.LengthSquared() < 0.25f) continue;      // the ground, or the top of a kerb
            h = Vector3.Normalize(h);
            float inWay = -Vector3.Dot(way0, h);
            if (inWay <= most) continue;
            most = inWay; normal = h; point = c.Point; face = c.OnFace; found = true;
        }
        // A body pressed on a wall touches it in one step and is pushed just clear of it in the next: what it leans on
        // is felt for a moment after the last touch, in the bus's own frame.
        ScrapeSpeed = 0;
        // A touch replaces the one felt a moment ago only if it is as much in the way: a bus jammed between a wall and
        // the tail of a parked car keeps leaning on the car, and stays still, though it touches each in turn.
        if (found && leanLeft > 0 && most < -Vector3.Dot(way0, Transform.TransformDirection(leanNormal)) - 0.05f) found = false;
        if (found)
        {
            leanNormal = Transform.InverseTransformDirection(normal);
            leanPoint = Transform.InverseTransformPoint(point);
            leanOnFace = face;
            leanLeft = LeanMemory;
        }
        else if (leanLeft > 0) leanLeft -= GameEngine.FixedDeltaTime;
        if (leanLeft <= 0) return (1, 1);
        normal = Vector3.Normalize(Transform.TransformDirection(leanNormal));
        point = Transform.TransformPoint(leanPoint);
        Scraping = true;
        // Grinding along it costs speed, the more the harder the bus is driven into it (at the centre of mass, so that
        // it does not turn the bus into the face); and it is heard.
        var slide = body.GetPointVelocity(point);
        slide -= normal * Vector3.Dot(slide, normal) + up * Vector3.Dot(slide, up);
        ScrapeSpeed = slide.Length();
        float squarely = MathF.Abs(drive) > 0.05f ? Math.Clamp(-Vector3.Dot(fwd * MathF.Sign(drive), normal), 0, 1) : 0;
        body.AddForce(-slide * (tuning.Mass * (ScrapeDragBase + ScrapeDragSquare * squarely)));
        if (MathF.Abs(drive) < 0.05f) return (1, 1);
        var way = fwd * MathF.Sign(drive);
        float into = -Vector3.Dot(way, normal);
        ScrapeSquareness = Math.Clamp(into, 0, 1);
        if (into < 0.1f) return (1, 1);
        // Along the face: the way the bus heads, or the way its front wheels point when it meets the face square on.
        // What is not a long face (a parked car, a post, the pit of a roadworks) only turns the bus the way it is
        // steered: driven on into it with the wheel straight, the bus stays where the face stopped it.
        var along = way + normal * into;
        if (along.LengthSquared() < 0.09f || !leanOnFace)
        {
            // Only while the wheel is turned: the side the front wheels point to.
            var side = Vector3.Normalize(Vector3.Cross(up, normal));
            var wheels = Vector3.Transform(way, Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathUtil.Deg2Rad * MathF.Sign(drive)));
            float pick = Vector3.Dot(wheels, side);
            along = MathF.Abs(Steer) < 0.15f || MathF.Abs(pick) < 0.02f ? Vector3.Zero : side * MathF.Sign(pick);
        }
        else along = Vector3.Normalize(along);
        float z = Vector3.Dot(point - body.WorldCenterOfMass, fwd);
        if (along != Vector3.Zero)
        {
            float push = MathF.Abs(drive) * tuning.EngineForce * Math.Clamp(into * 2, 0, 1);
            body.AddForceAtPosition(along * (push * ScrapePush), point);
            // The face swings the bus round to run along it, the quicker the squarer it was met (as a bus driven on
            // into a wall at an angle pivots on its nose).
            float turn = MathF.Sign(Vector3.Dot(Vector3.Cross(way, along), up));
            float wanted = turn * ScrapePivotRate * MathF.Abs(drive) * Math.Clamp(into * 1.5f, 0, 1);
            var w = body.AngularVelocity;
            float yaw = Vector3.Dot(w, up);
            if (MathF.Abs(yaw) < MathF.Abs(wanted) || MathF.Sign(yaw) != MathF.Sign(wanted))
                body.AngularVelocity = w + up * ((wanted - yaw) * Math.Clamp(6f * GameEngine.FixedDeltaTime, 0, 1));
        }
        // Which end leans on it: the tyres there slide; the others keep some grip, less the squarer the face was met.
        // Against something that is not a long face the tyres let go only while the bus is steered off it.
        if (along == Vector3.Zero) return (1, 1);
        float release = Math.Clamp(into * 3, 0, 1) * (1 - ScrapeGrip);
        float other = release * (0.4f + 0.5f * into);
        return z >= 0 ? (1 - release, 1 - other) : (1 - other, 1 - release);
    }

    /// <summary>The share of the drive that pushes a leaning bus along what it leans on, and the sideways grip left to
    /// the tyres at the end that leans.</summary>
    const float ScrapePush = 1.0f, ScrapeGrip = 0.1f;
    /// <summary>How much speed along a face scraping takes off, per second: a little when touching it, more when
    /// driven into it.</summary>
    const float ScrapeDragBase = 0.15f, ScrapeDragSquare = 0.3f;
    /// <summary>How fast a bus leaning square on a face swings round along it, radians a second.</summary>
    const float ScrapePivotRate = 1.2f;
    /// <summary>How long a touch of a wall is felt after it, seconds.</summary>
    const float LeanMemory = 0.25f;
    Vector3 leanNormal, leanPoint;
    float leanLeft;
    bool leanOnFace;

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
        if (ScrapeSound != null && !ScrapeSound.IsDestroyed)
        {
            ScrapeSound.Volume = ScrapeVolume(ScrapeSpeed);
            ScrapeSound.Pitch = Math.Clamp(0.8f + ScrapeSpeed * 0.03f, 0.8f, 1.3f);
        }
        if (SquealSound != null && !SquealSound.IsDestroyed) SquealSound.Volume = SquealVolume(TyreSlip);
        if (EngineSound == null || EngineSound.IsDestroyed) return;
        float loadShare = Math.Clamp(0.5f * throttleSmooth + 0.5f * EngineRpm01, 0, 1);
        EngineSound.Volume = idleVolume + (maxVolume - idleVolume) * loadShare;
        EngineSound.Pitch = 0.6f + 1.4f * EngineRpm01;
    }

    /// <summary>The engine note's volume now.</summary>
    public float EngineVolume => EngineSound?.Volume ?? 0;

    static float MoveTowards(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;
}
