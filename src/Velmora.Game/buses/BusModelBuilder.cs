using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.view.driver;

namespace Velmora.buses;

/// <summary>
/// Builds a bus from shapes. Safe to call while a scene is built off the main thread: it only makes objects,
/// meshes and materials.
/// <para>Hierarchy of the bus root (other code relies on it):</para>
/// <list type="number">
/// <item>child 0 "Interior": seats, handrails, dashboard, "SteeringWheel" and "Driver" (with "LeftArm" and
/// "RightArm" pivoting at the shoulders, each a chain to "Forearm" and "Hand" that an arm solver keeps on the
/// rim) — cabin detail for the view from inside;</item>
/// <item>child 1 "Body": the exterior shell (paint, glass, trim, bumpers, mirrors, lamp lenses, destination sign) and
/// its child "Doors", one "Doorway" child a doorway, front first, each with its "FrontLeaf" and "RearLeaf" on their
/// hinges;</item>
/// <item>child 2 "Wheels": "WheelFL", "WheelFR", "WheelRL", "WheelRR", each at its wheel centre (steer about local Y);
/// each wheel's child 0 "Spin" carries the tyre and rim and is what rolls (about local X);</item>
/// <item>child 3 "Lights (l)": child 0 "HeadLights" (glowing lamps and two forward spot lights, +Z) and child 1
/// "CabinLights" (ceiling glow and a point light inside), both inactive as built;</item>
/// <item>child 4 "TailLights": dim red lamps, always on;</item>
/// <item>child 5 "BrakeLights": bright red lamps, inactive as built (shown while braking);</item>
/// <item>child 6 "Indicators": child 0 "IndicatorLeft" and child 1 "IndicatorRight", the amber lamps of each side,
/// inactive as built (lit while the indicator blinks on).</item>
/// </list>
/// The root carries a <see cref="BusModel"/> with these parts, the camera anchors and the body's size. Forward is
/// +Z, +X is the bus's left; the driver sits on the left, the doors open on the right (−X), the wheels stand on y = 0.
/// </summary>
public static class BusModelBuilder
{
    /// <summary>Builds <paramref name="def"/> as a child of <paramref name="parent"/>, or as a root object of
    /// <paramref name="scene"/> when <paramref name="parent"/> is null.</summary>
    public static BusModel Build(Scene scene, GameObject? parent, BusDefinition def)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(def);
        string name = "Bus " + def.Name;
        var root = parent != null ? parent.CreateChild(name) : scene.CreateObject(name);
        return new Work(def, root).Run();
    }

    sealed class Work
    {
        const float T = 0.06f; // wall thickness

        readonly BusDefinition d;
        readonly GameObject root;
        readonly BusMaterials m;
        readonly float hw, y0, belt, roofBottom, windowTop, frontBelt, archTop, zNose, zCab, zRear, lowerTop, upperBelt;
        readonly bool dd;
        readonly List<(float A, float B)> doors = new(), arches = new();

        public Work(BusDefinition def, GameObject root)
        {
            d = def; this.root = root;
            m = new BusMaterials(def);
            dd = def.Style == BusStyle.DoubleDecker;
            hw = def.Width / 2;
            y0 = def.GroundClearance;
            belt = def.BeltHeight;
            roofBottom = def.Height - 0.2f;
            windowTop = roofBottom - 0.1f;
            zNose = def.Length / 2;
            zRear = -def.Length / 2;
            zCab = def.Style == BusStyle.School ? zNose - 1.3f : zNose;
            frontBelt = def.Style switch { BusStyle.Coach => 1.05f, BusStyle.School => 1.45f, BusStyle.DoubleDecker => 0.95f, _ => 0.85f };
            archTop = Math.Min(2 * def.WheelRadius + 0.08f, belt - 0.08f);
            lowerTop = dd ? 2.2f : windowTop;
            upperBelt = dd ? 2.75f : windowTop;
            float ar = def.WheelRadius * 1.22f;
            arches.Add((def.FrontAxleZ - ar, def.FrontAxleZ + ar));
            arches.Add((def.RearAxleZ - ar, def.RearAxleZ + ar));
            switch (def.Style)
            {
                case BusStyle.City:
                case BusStyle.DoubleDecker:
                    doors.Add((zCab - 1.45f, zCab - 0.25f));
                    float mid = (def.FrontAxleZ + def.RearAxleZ) / 2 - 0.4f;
                    doors.Add((mid - 0.6f, mid + 0.6f));
                    break;
                case BusStyle.Coach:
                    doors.Add((zCab - 1.35f, zCab - 0.4f));
                    break;
                case BusStyle.School:
                    float af = def.FrontAxleZ - ar;
                    doors.Add((af - 1f, af - 0.1f));
                    break;
            }
        }

        public BusModel Run()
        {
            var interior = root.CreateChild("Interior");
            var body = root.CreateChild("Body");
            var wheels = root.CreateChild("Wheels");
            var lights = root.CreateChild("Lights (l)");
            var head = lights.CreateChild("HeadLights");
            var cabin = lights.CreateChild("CabinLights");
            var tail = root.CreateChild("TailLights");
            var brake = root.CreateChild("BrakeLights");

            var indicators = root.CreateChild("Indicators");
            var indicateLeft = indicators.CreateChild("IndicatorLeft");
            var indicateRight = indicators.CreateChild("IndicatorRight");

            var model = new BusModel
            {
                Definition = d, Interior = interior, Body = body, Wheels = wheels, LightsGroup = lights, HeadLights = head, CabinLights = cabin,
                TailLights = tail, BrakeLights = brake, IndicatorLeft = indicateLeft, IndicatorRight = indicateRight,
            };
            var ordered = doors.OrderByDescending(dr => dr.B).ToList();
            BuildBody(body);
            DoorLeaves(body, model, ordered);
            BuildWheels(wheels, model);
            BuildInterior(interior, model);
            BuildLights(head, cabin, tail, brake);
            BuildIndicators(indicateLeft, indicateRight);
            indicateLeft.SetActive(false);
            indicateRight.SetActive(false);
            head.SetActive(false);
            cabin.SetActive(false);
            brake.SetActive(false);

            model.FirstView = new Vector3(0, d.Height + 2.4f, zRear - 7.5f);
            model.SecondView = new Vector3(-(hw + 0.35f), 1.1f, zNose + 0.2f);
            model.BodySize = new Vector3(d.Width, d.Height - y0, d.Length);
            model.BodyCenter = new Vector3(0, y0 + (d.Height - y0) / 2, 0);
            model.Doorways = ordered.Select(dr => (new Vector3(-hw - 0.05f, 0, (dr.A + dr.B) / 2), dr.B - dr.A)).ToArray();
            root.AddComponent(model);
            return model;
        }

        // ---------------------------------------------------------------- body

        void BuildBody(GameObject body)
        {
            var b = new MeshBatches();
            for (int s = -1; s <= 1; s += 2) Side(b, s);
            Front(b);
            Rear(b);
            Roof(b);
            // Floor (and the upper deck's floor, which is the lower deck's ceiling).
            b[m.Floor].BoxMinMax(new Vector3(-hw + T, y0, zRear + T), new Vector3(hw - T, y0 + 0.08f, zCab - T));
            if (dd) b[m.Floor].BoxMinMax(new Vector3(-hw + T, lowerTop + 0.02f, zRear + T), new Vector3(hw - T, lowerTop + 0.12f, zCab - T));
            // Bumpers.
            b[m.Trim].BevelBox(new Vector3(0, y0 + 0.2f, zNose + 0.05f), new Vector3(d.Width + 0.04f, 0.36f, 0.16f), 0.05f, 0.05f);
            b[m.Trim].BevelBox(new Vector3(0, y0 + 0.2f, zRear - 0.05f), new Vector3(d.Width + 0.04f, 0.36f, 0.16f), 0.05f, 0.05f);
            Mirrors(b);
            Lamps(b);
            b.Emit(body, "bus");
        }

        static IEnumerable<(float A, float B)> Subtract(float a, float b, IEnumerable<(float A, float B)> holes)
        {
            var cuts = holes.Where(h => h.B > a && h.A < b).OrderBy(h => h.A).ToList();
            float z = a;
            foreach (var h in cuts)
            {
                if (h.A > z + 0.01f) yield return (z, h.A);
                z = Math.Max(z, h.B);
            }
            if (b > z + 0.01f) yield return (z, b);
        }

        IEnumerable<(float A, float B)> Holes(int side, bool arch, bool door)
        {
            if (arch) foreach (var x in arches) yield return x;
            if (door && side < 0) foreach (var x in doors) yield return x;
        }

        /// <summary>A wall strip on one side between heights <paramref name="ya"/> and <paramref name="yb"/>, with gaps.</summary>
        void Strip(MeshBatches b, Material mat, int side, float ya, float yb, bool arch, bool door, float outset = 0f, float thick = T, float za = float.NaN, float zb = float.NaN)
        {
            float x = side * (hw - T / 2 + outset);
            foreach (var (a, e) in Subtract(float.IsNaN(za) ? zRear : za, float.IsNaN(zb) ? zCab : zb, Holes(side, arch, door)))
                b[mat].Box(new Vector3(x, (ya + yb) / 2, (a + e) / 2), new Vector3(thick, yb - ya, e - a));
        }

        /// <summary>Glass with pillars between <paramref name="ya"/> and <paramref name="yb"/>.</summary>
        void WindowBand(MeshBatches b, int side, float ya, float yb, bool door)
        {
            float x = side * (hw - T * 0.5f);
            foreach (var (a, e) in Subtract(zRear + 0.2f, zCab - 0.15f, Holes(side, false, door)))
            {
                b[m.Glass].Pane(new Vector3(x, (ya + yb) / 2, (a + e) / 2), new Vector2(e - a, yb - ya), new Vector3(side, 0, 0));
                int panes = Math.Max(1, (int)MathF.Round((e - a) / (d.Style == BusStyle.Coach ? 1.6f : 1.3f)));
                for (int i = 0; i <= panes; i++)
                {
                    float z = a + (e - a) * i / panes;
                    b[m.Trim].Box(new Vector3(side * (hw - T / 2), (ya + yb) / 2, z), new Vector3(T + 0.01f, yb - ya, 0.11f));
                }
            }
            // Paint at both ends of the band, outside the glass.
            b[m.Paint].Box(new Vector3(side * (hw - T / 2), (ya + yb) / 2, zRear + 0.1f), new Vector3(T, yb - ya, 0.2f));
            b[m.Paint].Box(new Vector3(side * (hw - T / 2), (ya + yb) / 2, zCab - 0.075f), new Vector3(T, yb - ya, 0.15f));
            b[m.Trim].Box(new Vector3(side * (hw - T / 2 + 0.004f), ya + 0.025f, (zRear + zCab) / 2), new Vector3(T, 0.05f, zCab - zRear - 0.3f));
        }

        void Side(MeshBatches b, int s)
        {
            Strip(b, m.Paint, s, y0, archTop, arch: true, door: true);
            Strip(b, m.Paint, s, archTop, belt, arch: false, door: true);
            WindowBand(b, s, belt, lowerTop, door: true);
            if (dd)
            {
                Strip(b, m.Paint, s, lowerTop, upperBelt, arch: false, door: false);
                Strip(b, m.Stripe, s, lowerTop + 0.12f, upperBelt - 0.12f, false, false, T / 2 + 0.006f, 0.02f);
                WindowBand(b, s, upperBelt, windowTop, door: false);
            }
            Strip(b, m.Paint, s, windowTop, roofBottom, arch: false, door: false);
            // Wheel arch liners: a dark roof over each wheel and a wall behind it.
            foreach (var (a, e) in arches)
            {
                float za = Math.Max(a, zRear), zb = Math.Min(e, zCab);
                b[m.Trim].BoxMinMax(new Vector3(s * (hw - T), archTop - 0.05f, za), new Vector3(s * (d.Track / 2 - 0.3f), archTop, zb));
                b[m.Trim].BoxMinMax(new Vector3(s * (d.Track / 2 - 0.3f), y0, za), new Vector3(s * (d.Track / 2 - 0.24f), archTop, zb));
                b[m.Trim].Box(new Vector3(s * (hw - T / 2 + 0.01f), archTop + 0.03f, (za + zb) / 2), new Vector3(T, 0.06f, zb - za + 0.1f));
            }
            Livery(b, s);
            if (s < 0) Doors(b);
        }

        void Livery(MeshBatches b, int s)
        {
            const float o = T / 2 + 0.006f, th = 0.02f; // just proud of the wall's outer face
            switch (d.Style)
            {
                case BusStyle.City:
                    Strip(b, m.Stripe, s, y0, y0 + 0.26f, true, true, o, th);
                    Strip(b, m.Stripe, s, belt - 0.2f, belt - 0.08f, false, true, o, th);
                    Strip(b, m.Stripe, s, windowTop + 0.02f, roofBottom - 0.02f, false, false, o, th, zRear, zRear + 2.2f);
                    break;
                case BusStyle.Coach:
                    Strip(b, m.Stripe, s, belt - 0.34f, belt - 0.26f, false, true, o, th);
                    Strip(b, m.Stripe, s, belt - 0.2f, belt - 0.1f, false, true, o, th);
                    // Luggage doors between the axles, outlined by seams.
                    float la = arches[1].B + 0.25f, lb = arches[0].A - 0.25f;
                    for (int i = 0; i < 3; i++)
                    {
                        float a = la + (lb - la) * i / 3 + 0.05f, e = la + (lb - la) * (i + 1) / 3 - 0.05f;
                        float ya = y0 + 0.12f, yb = belt - 0.45f;
                        float x = s * (hw - T / 2 + o);
                        b[m.Trim].Box(new Vector3(x, ya, (a + e) / 2), new Vector3(th, 0.03f, e - a));
                        b[m.Trim].Box(new Vector3(x, yb, (a + e) / 2), new Vector3(th, 0.03f, e - a));
                        b[m.Trim].Box(new Vector3(x, (ya + yb) / 2, a), new Vector3(th, yb - ya, 0.03f));
                        b[m.Trim].Box(new Vector3(x, (ya + yb) / 2, e), new Vector3(th, yb - ya, 0.03f));
                        b[m.Chrome].Box(new Vector3(x + s * 0.01f, yb - 0.12f, (a + e) / 2), new Vector3(th, 0.05f, 0.25f));
                    }
                    break;
                case BusStyle.School:
                    foreach (var y in new[] { 0.95f, belt - 0.16f, y0 + 0.3f })
                        Strip(b, m.Stripe, s, y - 0.04f, y + 0.04f, y < archTop, true, o, th);
                    break;
                case BusStyle.DoubleDecker:
                    Strip(b, m.Stripe, s, y0 + 0.02f, y0 + 0.16f, true, true, o, th);
                    break;
            }
        }

        /// <summary>The doorways' fixed parts: the threshold with its yellow nosing, the darker step plate inside, the
        /// header and the panel over it, and a grab pole standing just inside the rear edge of each doorway (and the
        /// front edge where no dashboard stands there). The leaves are objects of their own (<see cref="DoorLeaves"/>).</summary>
        void Doors(MeshBatches b)
        {
            float x = -(hw - T / 2);
            float top = DoorTop, floorTop = y0 + 0.08f;
            float ceiling = dd ? lowerTop : roofBottom;
            foreach (var (a, e) in doors)
            {
                float mid = (a + e) / 2, w = e - a;
                b[m.Trim].BoxMinMax(new Vector3(-hw - 0.03f, y0, a), new Vector3(-hw + T, DoorFoot, e));                           // threshold
                b[m.Rail].BoxMinMax(new Vector3(-hw - 0.035f, DoorFoot - 0.025f, a + 0.02f), new Vector3(-hw - 0.005f, DoorFoot + 0.004f, e - 0.02f)); // its nosing
                b[m.Trim].BoxMinMax(new Vector3(-hw + T, floorTop, a), new Vector3(-hw + 0.62f, floorTop + 0.008f, e));             // step plate
                b[m.Rail].BoxMinMax(new Vector3(-hw + 0.6f, floorTop, a), new Vector3(-hw + 0.64f, floorTop + 0.01f, e));          // its edge
                b[m.Trim].Box(new Vector3(x, top + 0.04f, mid), new Vector3(T + 0.02f, 0.08f, w));                                  // header
                b[m.Paint].Box(new Vector3(x, (top + (dd ? upperBelt : roofBottom)) / 2 + 0.04f, mid), new Vector3(T, (dd ? upperBelt : roofBottom) - top - 0.08f, w));
                var up = Matrix4x4.Identity;
                float poleH = ceiling - floorTop;
                b[m.Rail].Cylinder(0.022f, poleH, 8, null, up * Matrix4x4.CreateTranslation(-hw + 0.16f, floorTop + poleH / 2, a + 0.1f));
                if (e < zCab - 0.65f)
                    b[m.Rail].Cylinder(0.022f, poleH, 8, null, up * Matrix4x4.CreateTranslation(-hw + 0.16f, floorTop + poleH / 2, e - 0.1f));
            }
        }

        /// <summary>Top of the door opening (under the header) and the top of the threshold the leaves close on.</summary>
        float DoorTop => (dd ? lowerTop : windowTop) - 0.08f;
        float DoorFoot => y0 + 0.1f;

        /// <summary>Opening angle of a leaf, degrees: a little past square to the side, so the open leaves stand clear of
        /// the doorway.</summary>
        const float LeafSwing = 96f;

        /// <summary>Two leaves in each doorway, hinged at the doorway's front and rear edges on the body's outer face:
        /// glass in a dark frame with a rail at hand height and a rubber edge where the two meet. Closed, each leaf lies
        /// in the wall between the threshold and the header; opening, it swings outward until it stands out from the
        /// side, clear of the doorway.</summary>
        void DoorLeaves(GameObject body, BusModel model, IReadOnlyList<(float A, float B)> ordered)
        {
            var group = body.CreateChild("Doors");
            var leaves = new List<DoorLeaf>();
            float ya = DoorFoot + 0.006f, yb = DoorTop - 0.006f;
            for (int i = 0; i < ordered.Count; i++)
            {
                var (a, e) = ordered[i];
                var doorway = group.CreateChild("Doorway" + i);
                float w = (e - a) / 2 - 0.006f;
                // The front leaf hangs from the front edge and reaches back (−Z); the rear one the other way.
                foreach (var (name, hingeZ, dir) in new[] { ("FrontLeaf", e, -1f), ("RearLeaf", a, 1f) })
                {
                    var hinge = doorway.CreateChild(name);
                    hinge.Transform.LocalPosition = new Vector3(-hw, 0, hingeZ);
                    var lb = new MeshBatches();
                    Vector3 At(float x, float y, float u) => new(x, y, dir * u);
                    void Bar(float u0, float u1, float y0b, float y1b, float x0 = 0.006f, float x1 = 0.044f)
                    {
                        var p = At(x0, y0b, u0); var q = At(x1, y1b, u1);
                        lb[m.Trim].BoxMinMax(Vector3.Min(p, q), Vector3.Max(p, q));
                    }
                    Bar(0, 0.06f, ya, yb);                                  // hinge stile
                    Bar(w - 0.05f, w, ya, yb, 0.002f, 0.048f);                  // meeting stile with its rubber edge
                    Bar(0, w, ya, ya + 0.1f);                               // bottom rail
                    Bar(0, w, yb - 0.06f, yb);                              // top rail
                    float hand = Math.Min(ya + 0.95f, (ya + yb) / 2 + 0.2f);
                    Bar(0.06f, w - 0.05f, hand - 0.025f, hand + 0.025f, 0f, 0.05f);   // rail at hand height
                    float gy = (ya + 0.1f + yb - 0.06f) / 2, gh = yb - 0.06f - (ya + 0.1f);
                    float gu = (0.06f + w - 0.05f) / 2 * dir, gw = w - 0.11f;
                    lb[m.Glass].Pane(new Vector3(0.014f, gy, gu), new Vector2(gw, gh), -Vector3.UnitX);
                    lb[m.Glass].Pane(new Vector3(0.036f, gy, gu), new Vector2(gw, gh), Vector3.UnitX);
                    lb.Emit(hinge, "door");
                    leaves.Add(new DoorLeaf(hinge, i, dir < 0 ? LeafSwing : -LeafSwing));
                }
            }
            model.DoorLeaves = leaves;
        }

        void Front(MeshBatches b)
        {
            float z = zCab - T / 2;
            b[m.Paint].Box(new Vector3(0, (y0 + frontBelt) / 2, z), new Vector3(d.Width, frontBelt - y0, T));
            float screenTop = dd ? lowerTop - 0.32f : roofBottom - 0.34f;
            b[m.Glass].Pane(new Vector3(0, (frontBelt + screenTop) / 2, zCab - T * 0.5f), new Vector2(d.Width - 0.1f, screenTop - frontBelt), Vector3.UnitZ);
            for (int sx = -1; sx <= 1; sx += 2)
                b[m.Trim].Box(new Vector3(sx * (hw - 0.05f), (frontBelt + roofBottom) / 2, zCab - T / 2), new Vector3(0.1f, roofBottom - frontBelt, T + 0.01f));
            b[m.Trim].Box(new Vector3(0, frontBelt + 0.03f, zCab - T / 2), new Vector3(d.Width, 0.06f, T + 0.01f));
            float signA = screenTop, signB = dd ? lowerTop : roofBottom;
            b[m.Trim].Box(new Vector3(0, (signA + signB) / 2, z), new Vector3(d.Width, signB - signA, T + 0.005f));
            b[m.Sign].Box(new Vector3(0, (signA + signB) / 2, zCab + 0.006f), new Vector3(d.Width * 0.62f, (signB - signA) * 0.7f, 0.02f));
            if (dd)
            {
                b[m.Paint].Box(new Vector3(0, (lowerTop + upperBelt) / 2, z), new Vector3(d.Width, upperBelt - lowerTop, T));
                b[m.Stripe].Box(new Vector3(0, (lowerTop + upperBelt) / 2, zCab + 0.004f), new Vector3(d.Width, upperBelt - lowerTop - 0.24f, 0.02f));
                b[m.Glass].Pane(new Vector3(0, (upperBelt + windowTop) / 2, zCab - T * 0.5f), new Vector2(d.Width - 0.1f, windowTop - upperBelt), Vector3.UnitZ);
                b[m.Paint].Box(new Vector3(0, (windowTop + roofBottom) / 2, z), new Vector3(d.Width, roofBottom - windowTop, T));
                b[m.Trim].Box(new Vector3(0, upperBelt + 0.03f, z), new Vector3(d.Width, 0.06f, T + 0.01f));
            }
            switch (d.Style)
            {
                case BusStyle.City:
                    b[m.Stripe].Box(new Vector3(0, y0 + 0.13f, zCab + 0.004f), new Vector3(d.Width, 0.26f, 0.02f));
                    b[m.Chrome].Box(new Vector3(0, 0.62f, zCab + 0.01f), new Vector3(0.9f, 0.08f, 0.02f));
                    break;
                case BusStyle.Coach:
                    b[m.Stripe].Box(new Vector3(0, belt - 0.9f, zCab + 0.004f), new Vector3(d.Width * 0.7f, 0.08f, 0.02f));
                    b[m.Trim].BevelBox(new Vector3(0, 0.92f, zCab + 0.01f), new Vector3(1.3f, 0.22f, 0.04f), 0.03f, 0.03f);
                    b[m.Chrome].Box(new Vector3(0, 0.92f, zCab + 0.035f), new Vector3(1.2f, 0.03f, 0.01f));
                    break;
                case BusStyle.School:
                    Bonnet(b);
                    break;
            }
        }

        void Bonnet(MeshBatches b)
        {
            float bw = d.Width * 0.8f, za = zCab - 0.05f, zb = zNose - 0.12f;
            b[m.Paint].BevelBox(new Vector3(0, (y0 + 0.1f + 1.4f) / 2, (za + zb) / 2), new Vector3(bw, 1.3f - y0, zb - za), 0.14f);
            // Fenders over the front wheels.
            for (int s = -1; s <= 1; s += 2)
            {
                b[m.Paint].BevelBox(new Vector3(s * (bw / 2 + (hw - bw / 2) / 2), archTop + 0.06f, (za + zb) / 2 - 0.05f), new Vector3(hw - bw / 2 + 0.02f, 0.12f, zb - za - 0.1f), 0.04f);
                b[m.Trim].Box(new Vector3(s * (bw / 2 + 0.12f), archTop - 0.02f, (za + zb) / 2 - 0.05f), new Vector3(0.24f, 0.04f, zb - za - 0.1f));
            }
            b[m.Chrome].Box(new Vector3(0, 0.9f, zNose - 0.09f), new Vector3(bw * 0.6f, 0.62f, 0.05f));
            for (int i = 0; i < 6; i++)
                b[m.Trim].Box(new Vector3(0, 0.65f + i * 0.1f, zNose - 0.06f), new Vector3(bw * 0.56f, 0.035f, 0.02f));
            // Stop sign on the driver's side, folded against the body.
            var place = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI / 8) * Matrix4x4.CreateTranslation(hw + 0.04f, belt - 0.35f, zCab - 0.9f);
            b[m.StopSign].Cylinder(0.22f, 0.02f, 8, null, place);
        }

        void Rear(MeshBatches b)
        {
            float z = zRear + T / 2;
            float winBottom = d.Style switch { BusStyle.City => 1.9f, BusStyle.Coach => 2.05f, BusStyle.School => 1.55f, _ => 1.5f };
            float winTop = dd ? lowerTop : roofBottom - 0.12f;
            b[m.Paint].Box(new Vector3(0, (y0 + winBottom) / 2, z), new Vector3(d.Width, winBottom - y0, T));
            b[m.Glass].Pane(new Vector3(0, (winBottom + winTop) / 2, zRear + T * 0.5f), new Vector2(d.Width - 0.24f, winTop - winBottom), -Vector3.UnitZ);
            for (int sx = -1; sx <= 1; sx += 2)
                b[m.Paint].Box(new Vector3(sx * (hw - 0.06f), (winBottom + winTop) / 2, z), new Vector3(0.12f, winTop - winBottom, T));
            if (dd)
            {
                b[m.Paint].Box(new Vector3(0, (lowerTop + upperBelt) / 2, z), new Vector3(d.Width, upperBelt - lowerTop, T));
                b[m.Stripe].Box(new Vector3(0, (lowerTop + upperBelt) / 2, zRear - 0.004f), new Vector3(d.Width, upperBelt - lowerTop - 0.24f, 0.02f));
                b[m.Glass].Pane(new Vector3(0, (upperBelt + windowTop) / 2, zRear + T * 0.5f), new Vector2(d.Width - 0.24f, windowTop - upperBelt), -Vector3.UnitZ);
                for (int sx = -1; sx <= 1; sx += 2)
                    b[m.Paint].Box(new Vector3(sx * (hw - 0.06f), (upperBelt + windowTop) / 2, z), new Vector3(0.12f, windowTop - upperBelt, T));
                b[m.Paint].Box(new Vector3(0, (windowTop + roofBottom) / 2, z), new Vector3(d.Width, roofBottom - windowTop, T));
            }
            else b[m.Paint].Box(new Vector3(0, (winTop + roofBottom) / 2, z), new Vector3(d.Width, roofBottom - winTop, T));
            if (d.Style == BusStyle.City)
                for (int i = 0; i < 5; i++) // engine grille
                    b[m.Trim].Box(new Vector3(0, 0.75f + i * 0.12f, zRear - 0.005f), new Vector3(1.1f, 0.05f, 0.02f));
            if (d.Style == BusStyle.School) // emergency door outline
            {
                b[m.Stripe].Box(new Vector3(0, 1.05f, zRear - 0.005f), new Vector3(1.0f, 0.05f, 0.02f));
                b[m.Chrome].Box(new Vector3(0.35f, 1.2f, zRear - 0.01f), new Vector3(0.22f, 0.05f, 0.03f));
            }
        }

        void Roof(MeshBatches b)
        {
            b[m.Roof].BevelBox(new Vector3(0, (roofBottom + d.Height) / 2, (zRear + zCab) / 2), new Vector3(d.Width, d.Height - roofBottom, zCab - zRear), 0.12f);
            switch (d.Style)
            {
                case BusStyle.City:
                    b[m.Roof].BevelBox(new Vector3(0, d.Height + 0.13f, -0.8f), new Vector3(1.7f, 0.28f, 2.6f), 0.1f);
                    b[m.Trim].Box(new Vector3(0, d.Height + 0.275f, -0.8f), new Vector3(1.2f, 0.01f, 1.6f));
                    break;
                case BusStyle.Coach:
                    b[m.Roof].BevelBox(new Vector3(0, d.Height + 0.09f, -2.5f), new Vector3(1.5f, 0.2f, 2f), 0.07f);
                    b[m.Trim].Box(new Vector3(0, d.Height + 0.02f, 2f), new Vector3(0.8f, 0.06f, 0.8f));
                    break;
                case BusStyle.School:
                    b[m.Sign].Box(new Vector3(0, roofBottom - 0.17f, zCab + 0.01f), new Vector3(d.Width * 0.7f, 0.24f, 0.02f));
                    for (int sx = -1; sx <= 1; sx += 2)
                        b[m.Amber].Box(new Vector3(sx * (hw - 0.2f), roofBottom - 0.17f, zCab + 0.02f), new Vector3(0.16f, 0.16f, 0.03f));
                    break;
            }
        }

        void Mirrors(MeshBatches b)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                if (d.Style == BusStyle.School)
                {
                    var a = new Vector3(s * hw, frontBelt + 0.2f, zCab - 0.15f);
                    b[m.Trim].BoxMinMax(a, a + new Vector3(s * 0.32f, 0.04f, 0.04f));
                    b[m.Trim].Box(a + new Vector3(s * 0.34f, 0.05f, 0.02f), new Vector3(0.06f, 0.36f, 0.2f));
                    b[m.Chrome].Box(a + new Vector3(s * 0.34f, 0.05f, -0.085f), new Vector3(0.05f, 0.3f, 0.01f));
                }
                else
                {
                    // Arms reaching forward from the top corners, heads hanging down.
                    var a = new Vector3(s * (hw - 0.02f), windowTop - 0.05f, zCab - 0.05f);
                    var e = a + new Vector3(s * 0.2f, -0.05f, 0.42f);
                    b[m.Trim].Box((a + e) / 2, new Vector3(0.05f + MathF.Abs(e.X - a.X), 0.05f, 0.05f + e.Z - a.Z));
                    b[m.Trim].Box(e + new Vector3(0, -0.22f, 0), new Vector3(0.24f, 0.42f, 0.07f));
                    b[m.Chrome].Box(e + new Vector3(0, -0.22f, -0.04f), new Vector3(0.2f, 0.36f, 0.01f));
                }
            }
        }

        /// <summary>The spots of the head lamps, (x, y) on the nose.</summary>
        (float X, float Y, float Z)[] HeadLampSpots()
        {
            return d.Style switch
            {
                BusStyle.School => new[] { (0.72f, 1.12f, zNose - 0.06f), (-0.72f, 1.12f, zNose - 0.06f) },
                BusStyle.Coach => new[] { (hw - 0.3f, 0.78f, zNose + 0.01f), (-(hw - 0.3f), 0.78f, zNose + 0.01f) },
                _ => new[] { (hw - 0.3f, 0.64f, zNose + 0.01f), (-(hw - 0.3f), 0.64f, zNose + 0.01f) },
            };
        }

        void Lamps(MeshBatches b)
        {
            foreach (var (x, y, z) in HeadLampSpots())
            {
                b[m.Lens].BevelBox(new Vector3(x, y, z), new Vector3(0.38f, 0.18f, 0.04f), 0.03f, 0.03f);
                b[m.Amber].Box(new Vector3(x + MathF.Sign(x) * -0.28f, y, z), new Vector3(0.14f, 0.12f, 0.04f));
                b[m.Trim].Box(new Vector3(x, y, z - 0.015f), new Vector3(0.46f, 0.24f, 0.03f));
            }
            for (int s = -1; s <= 1; s += 2)
            {
                b[m.Amber].Box(new Vector3(s * (hw - 0.12f), 1.32f, zRear - 0.012f), new Vector3(0.16f, 0.12f, 0.03f));
                b[m.Amber].Box(new Vector3(s * (hw + 0.004f), RepeaterY, d.FrontAxleZ), new Vector3(0.02f, 0.07f, 0.18f));   // side repeater
            }
        }

        /// <summary>Height of the indicators' side repeaters, over the front wheel arch.</summary>
        float RepeaterY => archTop + 0.16f;

        /// <summary>The indicators' glow over the amber lenses of one side: by the head lamp, on the side over the front
        /// wheel and at the rear corner.</summary>
        void BuildIndicators(GameObject left, GameObject right)
        {
            foreach (var (go, side) in new[] { (left, 1), (right, -1) })
            {
                var ib = new MeshBatches();
                foreach (var (x, y, z) in HeadLampSpots().Where(p => MathF.Sign(p.X) == side))
                    ib[m.IndicatorGlow].Box(new Vector3(x - side * 0.28f, y, z + 0.025f), new Vector3(0.13f, 0.11f, 0.02f));
                ib[m.IndicatorGlow].Box(new Vector3(side * (hw + 0.014f), RepeaterY, d.FrontAxleZ), new Vector3(0.02f, 0.065f, 0.17f));
                ib[m.IndicatorGlow].Box(new Vector3(side * (hw - 0.12f), 1.32f, zRear - 0.03f), new Vector3(0.17f, 0.13f, 0.02f));
                ib.Emit(go, "indicator");
            }
        }

        // ---------------------------------------------------------------- wheels

        void BuildWheels(GameObject wheels, BusModel model)
        {
            float tx = d.Track / 2;
            GameObject Wheel(string name, float x, float z)
            {
                var w = wheels.CreateChild(name);
                w.Transform.LocalPosition = new Vector3(x, d.WheelRadius, z);
                var spin = w.CreateChild("Spin");
                var b = new MeshBatches();
                var axis = Matrix4x4.CreateRotationZ(MathF.PI / 2);
                float r = d.WheelRadius, width = 0.32f;
                b[m.Tyre].Cylinder(r, width, 22, null, axis);
                b[m.Tyre].Cylinder(r * 0.96f, width + 0.02f, 22, null, axis);
                float side = MathF.Sign(x);
                var face = Matrix4x4.CreateTranslation(side * 0.01f, 0, 0);
                b[m.Rim].Cylinder(r * 0.62f, width + 0.02f, 18, null, axis * face);
                b[m.Chrome].Cylinder(r * 0.2f, width + 0.06f, 10, null, axis * face);
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6;
                    var p = new Vector3(side * (width / 2 + 0.025f), MathF.Cos(a) * r * 0.36f, MathF.Sin(a) * r * 0.36f);
                    b[m.Trim].Box(p, new Vector3(0.03f, 0.05f, 0.05f));
                }
                // A dark band across the rim so the roll shows.
                b[m.Trim].Box(new Vector3(side * (width / 2 + 0.012f), 0, 0), new Vector3(0.02f, r * 1.1f, 0.07f));
                b.Emit(spin, "wheel");
                return w;
            }
            model.WheelFL = Wheel("WheelFL", tx, d.FrontAxleZ);
            model.WheelFR = Wheel("WheelFR", -tx, d.FrontAxleZ);
            model.WheelRL = Wheel("WheelRL", tx, d.RearAxleZ);
            model.WheelRR = Wheel("WheelRR", -tx, d.RearAxleZ);
        }

        // ---------------------------------------------------------------- interior

        void BuildInterior(GameObject interior, BusModel model)
        {
            var b = new MeshBatches();
            float floor = y0 + 0.08f;
            float xD = hw - 0.62f;
            float zD = zCab - 1.35f;
            // The driver sits high enough to see over the dashboard; a platform lifts the seat where needed.
            float seatY = Math.Max(floor + 0.48f, frontBelt - 0.3f);
            if (seatY > floor + 0.5f)
                b[m.Floor].BoxMinMax(new Vector3(xD - 0.45f, floor, zD - 0.4f), new Vector3(xD + 0.45f, seatY - 0.48f, zCab - 0.45f));
            Seats(b, floor, zCab - 2.1f, skipDoors: true);
            if (dd) Seats(b, lowerTop + 0.12f, zCab - 0.6f, skipDoors: false);
            // Driver's seat.
            float seatBase = seatY - 0.48f;
            b[m.Seat].BevelBox(new Vector3(xD, seatBase + 0.42f, zD), new Vector3(0.52f, 0.12f, 0.5f), 0.04f);
            b[m.Seat].BevelBox(new Vector3(xD, seatBase + 0.82f, zD - 0.27f), new Vector3(0.52f, 0.72f, 0.1f), 0.04f);
            b[m.Trim].Box(new Vector3(xD, seatBase + 0.18f, zD), new Vector3(0.12f, 0.36f, 0.12f));
            // Dashboard across the front, the driver's binnacle raised.
            float dz = zCab - 0.32f;
            b[m.Dash].BevelBox(new Vector3(0, (floor + frontBelt + 0.05f) / 2, dz), new Vector3(d.Width - 0.16f, frontBelt + 0.05f - floor, 0.5f), 0.06f);
            b[m.Dash].BevelBox(new Vector3(xD, frontBelt + 0.12f, dz - 0.12f), new Vector3(0.8f, 0.2f, 0.38f), 0.05f);
            for (int i = -1; i <= 1; i += 2)
            {
                var g = Matrix4x4.CreateRotationX(MathF.PI / 2 + 0.5f) * Matrix4x4.CreateTranslation(xD + i * 0.17f, frontBelt + 0.16f, dz - 0.32f);
                b[m.Gauge].Cylinder(0.085f, 0.02f, 16, null, g);
            }
            if (d.Style == BusStyle.City || dd) Rails(b, floor);
            b.Emit(interior, "cabin");

            // Steering wheel on a column leaning toward the driver.
            var wheel = interior.CreateChild("SteeringWheel");
            wheel.Transform.LocalPosition = new Vector3(xD, frontBelt + 0.08f, zD + 0.62f);
            wheel.Transform.LocalRotation = MathUtil.Euler(58f, 0, 0);
            var w = new MeshBatches();
            w[m.Trim].Ring(0.24f, 0.045f, 16, null, Matrix4x4.Identity);
            w[m.Trim].Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.06f));
            w[m.Trim].Box(new Vector3(0.12f, 0, 0), new Vector3(0.24f, 0.04f, 0.03f));
            w[m.Trim].Box(new Vector3(-0.12f, 0, 0), new Vector3(0.24f, 0.04f, 0.03f));
            w[m.Trim].Box(new Vector3(0, -0.12f, 0), new Vector3(0.04f, 0.24f, 0.03f));
            w[m.Chrome].Cylinder(0.03f, 0.5f, 8, null, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.28f));
            w.Emit(wheel, "steering");
            model.SteeringWheel = wheel;

            var driver = interior.CreateChild("Driver");
            driver.Transform.LocalPosition = new Vector3(xD, seatY, zD);
            // The hands hold the rim at ten to two, found in the driver's own space.
            var rimL = wheel.Transform.LocalPosition + Vector3.Transform(new Vector3(0.2f, 0.12f, 0), wheel.Transform.LocalRotation) - driver.Transform.LocalPosition;
            var rimR = wheel.Transform.LocalPosition + Vector3.Transform(new Vector3(-0.2f, 0.12f, 0), wheel.Transform.LocalRotation) - driver.Transform.LocalPosition;
            BuildDriver(driver, wheel, model, rimL, rimR);
            model.Driver = driver;
            model.DriverEye = driver.Transform.LocalPosition + new Vector3(0, 0.8f, 0.24f);
        }

        void Seats(MeshBatches b, float floor, float zStart, bool skipDoors)
        {
            float pitch = d.Style == BusStyle.Coach ? 0.88f : 0.82f;
            bool high = d.Style == BusStyle.Coach;
            for (float z = zStart; z > zRear + 0.7f; z -= pitch)
            {
                // Rows over the wheels give way to the wheel wells.
                if (floor < archTop && arches.Any(a => z > a.A - 0.3f && z < a.B + 0.45f)) continue;
                for (int s = -1; s <= 1; s += 2)
                {
                    if (skipDoors && s < 0 && doors.Any(dr => z > dr.A - 0.5f && z < dr.B + 0.3f)) continue;
                    if (skipDoors && s > 0 && d.Style == BusStyle.City && doors.Count > 1 && z > doors[1].A - 0.4f && z < doors[1].B + 0.2f) continue;
                    float x = s * (hw - 0.52f);
                    b[m.Seat].BevelBox(new Vector3(x, floor + 0.42f, z), new Vector3(0.86f, 0.11f, 0.44f), 0.035f);
                    float backH = high ? 0.78f : 0.56f;
                    b[m.Seat].BevelBox(new Vector3(x, floor + 0.48f + backH / 2, z - 0.22f), new Vector3(0.86f, backH, 0.09f), 0.035f);
                    b[m.Trim].Box(new Vector3(x, floor + 0.18f, z), new Vector3(0.08f, 0.36f, 0.3f));
                    if (high) b[m.Chrome].Box(new Vector3(x, floor + 0.5f + backH, z - 0.22f), new Vector3(0.8f, 0.08f, 0.1f));
                }
            }
        }

        void Rails(MeshBatches b, float floor)
        {
            float top = (dd ? lowerTop : roofBottom) - floor;
            var up = Matrix4x4.Identity;
            for (float z = zCab - 2.1f; z > zRear + 1f; z -= 1.64f)
                for (int s = -1; s <= 1; s += 2)
                    b[m.Rail].Cylinder(0.025f, top, 8, null, up * Matrix4x4.CreateTranslation(s * (hw - 1.0f), floor + top / 2, z + 0.3f));
            for (int s = -1; s <= 1; s += 2)
                b[m.Rail].Cylinder(0.02f, zCab - zRear - 2.5f, 8, null, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(s * (hw - 1.0f), floor + top - 0.15f, (zCab + zRear) / 2 - 0.7f));
        }

        void BuildDriver(GameObject driver, GameObject wheel, BusModel model, Vector3 handL, Vector3 handR)
        {
            var b = new MeshBatches();
            b[m.Shirt].BevelBox(new Vector3(0, 0.34f, 0), new Vector3(0.42f, 0.56f, 0.26f), 0.06f, 0.02f);
            b[m.Trousers].Box(new Vector3(0, 0.58f, 0.131f), new Vector3(0.05f, 0.2f, 0.01f));                   // tie
            b[m.Skin].Box(new Vector3(0, 0.66f, 0), new Vector3(0.1f, 0.1f, 0.1f));                                 // neck
            for (int s = -1; s <= 1; s += 2)
            {
                b[m.Trousers].Box(new Vector3(s * 0.11f, 0.04f, 0.22f), new Vector3(0.16f, 0.15f, 0.46f));
                b[m.Trousers].Box(new Vector3(s * 0.11f, -0.2f, 0.44f), new Vector3(0.14f, 0.44f, 0.14f));
                b[m.Trim].Box(new Vector3(s * 0.11f, -0.41f, 0.5f), new Vector3(0.13f, 0.07f, 0.24f));
            }
            b.Emit(driver, "driver");

            var head = BuildHead(driver);

            // Each arm is a chain upper arm → "Forearm" → "Hand" whose bones run along their own +Z; an arm solver
            // keeps the hand on its grip of the rim, so the hands turn with the steering wheel.
            GameObject Arm(string name, float side, Vector3 hand, Vector3 gripOnRim)
            {
                var arm = driver.CreateChild(name);
                var shoulder = new Vector3(side * 0.25f, 0.55f, 0);
                arm.Transform.LocalPosition = shoulder;
                var h = hand - shoulder;
                // The grip goes all the way round the rim at full lock, so the arm is made long enough for the
                // farthest point of the rim (with the solver's 0.1 % held back and a little to spare), not only
                // for ten to two: the elbow sits out by as much as that takes.
                float reach = 0;
                for (int a = 0; a < 360; a += 5)
                {
                    var g = wheel.Transform.LocalPosition + Vector3.Transform(Vector3.Transform(gripOnRim, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad)), wheel.Transform.LocalRotation) - driver.Transform.LocalPosition;
                    reach = MathF.Max(reach, (g - shoulder).Length());
                }
                var bend = new Vector3(side * 0.1f, -0.14f, -0.04f);
                var elbow = h / 2 + bend;
                for (float k = 1; k < 8 && elbow.Length() + (h - elbow).Length() < reach * 1.01f; k += 0.05f)
                    elbow = h / 2 + bend * k;
                var upRot = MathUtil.LookRotation(elbow, Vector3.UnitY);
                arm.Transform.LocalRotation = upRot;
                float upperLen = elbow.Length(), foreLen = (h - elbow).Length();
                var ab = new MeshBatches();
                Limb(ab[m.Limb], Vector3.Zero, new Vector3(0, 0, upperLen), 0.11f, m.Shirt.Color);
                ab.Emit(arm, "arm");

                var fore = arm.CreateChild("Forearm");
                fore.Transform.LocalPosition = new Vector3(0, 0, upperLen);
                fore.Transform.LocalRotation = Quaternion.Inverse(upRot) * MathUtil.LookRotation(h - elbow, Vector3.UnitY);
                var fb = new MeshBatches();
                Limb(fb[m.Limb], Vector3.Zero, new Vector3(0, 0, foreLen), 0.09f, m.Shirt.Color);
                fb[m.Limb].Sphere(new Vector3(0, 0, foreLen), 0.05f, 6, 10, m.Skin.Color);
                fb.Emit(fore, "forearm");

                var handGo = fore.CreateChild("Hand");
                handGo.Transform.LocalPosition = new Vector3(0, 0, foreLen);

                var hint = driver.CreateChild(name + "ElbowHint");
                hint.Transform.LocalPosition = shoulder + elbow + new Vector3(side * 0.35f, -0.35f, 0);
                var grip = wheel.CreateChild(name + "Grip");
                grip.Transform.LocalPosition = gripOnRim;
                arm.AddComponent(new InverseKinematics
                {
                    upperArm = arm.Transform, forearm = fore.Transform, hand = handGo.Transform,
                    elbow = hint.Transform, target = grip.Transform, handMatchesTargetRotation = false,
                });
                return arm;
            }
            model.DriverLeftArm = Arm("LeftArm", 1, handL, new Vector3(0.2f, 0.12f, 0));
            model.DriverRightArm = Arm("RightArm", -1, handR, new Vector3(-0.2f, 0.12f, 0));

            RigDriver(driver, wheel, head, model.DriverLeftArm, model.DriverRightArm);
            model.DriverHead = head;
        }

        /// <summary>The head, a bone of its own pivoting on the neck, so the driver can look where the bus goes.</summary>
        GameObject BuildHead(GameObject driver)
        {
            var head = driver.CreateChild("Head");
            head.Transform.LocalPosition = new Vector3(0, 0.68f, 0);
            var hb = new MeshBatches();   // one mesh, coloured per vertex, like the arms
            hb[m.Limb].Sphere(new Vector3(0, 0.12f, 0.02f), 0.125f, 10, 16, m.Skin.Color);
            hb[m.Limb].Sphere(new Vector3(0, 0.11f, 0.145f), 0.025f, 6, 8, m.Skin.Color);                                         // nose
            hb[m.Limb].Sphere(new Vector3(0.12f, 0.12f, 0.02f), 0.03f, 6, 8, m.Skin.Color);                                        // ears
            hb[m.Limb].Sphere(new Vector3(-0.12f, 0.12f, 0.02f), 0.03f, 6, 8, m.Skin.Color);
            hb[m.Limb].Sphere(new Vector3(0, 0.15f, -0.01f), 0.12f, 10, 16, m.Hair.Color);
            hb[m.Limb].Cylinder(0.135f, 0.07f, 16, m.Hair.Color, Matrix4x4.CreateTranslation(0, 0.22f, 0.01f));               // cap
            hb[m.Limb].Box(new Vector3(0, 0.19f, 0.15f), new Vector3(0.22f, 0.02f, 0.12f), m.Hair.Color);                          // peak
            hb[m.Limb].Box(new Vector3(0, 0.23f, 0.14f), new Vector3(0.05f, 0.03f, 0.01f), m.Sign.Color);                          // badge
            hb[m.Limb].Sphere(new Vector3(0.045f, 0.14f, 0.135f), 0.017f, 5, 8, m.Trim.Color);                                   // eyes
            hb[m.Limb].Sphere(new Vector3(-0.045f, 0.14f, 0.135f), 0.017f, 5, 8, m.Trim.Color);
            hb[m.Limb].Box(new Vector3(0, 0.07f, 0.142f), new Vector3(0.05f, 0.01f, 0.01f), m.Trim.Color);                       // smile
            hb.Emit(head, "head");
            return head;
        }

        /// <summary>The humanoid rig: the animator poses head and right hand by the goals IKControl gives it, before the
        /// arm solvers' own late pass keeps both hands on the rim. The driver looks at a point down the road that
        /// swings into the turn as the wheel turns (DriverGaze).</summary>
        static void RigDriver(GameObject driver, GameObject wheel, GameObject head, GameObject leftArm, GameObject rightArm)
        {
            var fore = (GameObject a) => a.Transform.Find("Forearm")!;
            var rig = new HumanoidRig()
                .With(HumanBone.Head, head.Transform)
                .With(HumanBone.LeftUpperArm, leftArm.Transform)
                .With(HumanBone.LeftLowerArm, fore(leftArm))
                .With(HumanBone.LeftHand, fore(leftArm).Find("Hand")!)
                .With(HumanBone.RightUpperArm, rightArm.Transform)
                .With(HumanBone.RightLowerArm, fore(rightArm))
                .With(HumanBone.RightHand, fore(rightArm).Find("Hand")!);
            driver.AddComponent(new Animator { Rig = rig });
            var look = driver.CreateChild("LookTarget");
            look.Transform.LocalPosition = new Vector3(0, 0.8f, DriverGaze.LookAhead);
            driver.AddComponent(new IKControl
            {
                ikActive = true, lookObj = look.Transform, rightHandObj = wheel.Transform.Find("RightArmGrip"),
            });
            driver.AddComponent(new DriverGaze { steeringWheel = wheel.Transform, head = head.Transform, lookTarget = look.Transform });
        }

        /// <summary>A box of square section <paramref name="thick"/> running from <paramref name="a"/> to <paramref name="b"/>.</summary>
        static void Limb(MeshBuilder mb, Vector3 a, Vector3 b, float thick, Color? color = null)
        {
            var dir = b - a;
            float len = dir.Length();
            if (len < 1e-4f) return;
            var n = dir / len;
            var axis = Vector3.Cross(Vector3.UnitY, n);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, n), -1f, 1f));
            var rot = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
            mb.Box(Vector3.Zero, new Vector3(thick, len + thick * 0.5f, thick), color, rot * Matrix4x4.CreateTranslation((a + b) / 2));
        }

        // ---------------------------------------------------------------- lights

        void BuildLights(GameObject head, GameObject cabin, GameObject tail, GameObject brake)
        {
            var hb = new MeshBatches();
            int n = 0;
            foreach (var (x, y, z) in HeadLampSpots())
            {
                hb[m.HeadGlow].BevelBox(new Vector3(x, y, z + 0.012f), new Vector3(0.36f, 0.16f, 0.03f), 0.03f, 0.03f);
                var spot = head.CreateChild("Spot" + (n++ == 0 ? "L" : "R"));
                spot.Transform.LocalPosition = new Vector3(x, y, z + 0.12f);
                spot.Transform.LocalRotation = MathUtil.Euler(6f, 0, 0);
                spot.AddComponent(new Light { Type = LightType.Spot, Color = Color.FromHex(0xfff1d6), Intensity = 2.4f, Range = 45f, SpotAngle = 55f });
            }
            hb.Emit(head, "headlights");

            var cb = new MeshBatches();
            float ceil = (dd ? lowerTop : roofBottom) - 0.03f;
            for (int s = -1; s <= 1; s += 2)
                cb[m.CabinGlow].Box(new Vector3(s * 0.55f, ceil, (zRear + zCab) / 2), new Vector3(0.12f, 0.03f, zCab - zRear - 1.6f));
            if (dd)
                for (int s = -1; s <= 1; s += 2)
                    cb[m.CabinGlow].Box(new Vector3(s * 0.55f, roofBottom - 0.03f, (zRear + zCab) / 2), new Vector3(0.12f, 0.03f, zCab - zRear - 1.6f));
            cb.Emit(cabin, "cabinlights");
            var point = cabin.CreateChild("CabinLamp");
            point.Transform.LocalPosition = new Vector3(0, ceil - 0.3f, 0);
            point.AddComponent(new Light { Type = LightType.Point, Color = Color.FromHex(0xffe8c0), Intensity = 1.2f, Range = d.Length * 0.75f });

            var tb = new MeshBatches();
            var bb = new MeshBatches();
            for (int s = -1; s <= 1; s += 2)
            {
                var c = new Vector3(s * (hw - 0.12f), 0.95f, zRear - 0.012f);
                tb[m.TailGlow].Box(c, new Vector3(0.16f, 0.42f, 0.03f));
                bb[m.BrakeGlow].Box(c + new Vector3(0, 0, -0.012f), new Vector3(0.17f, 0.44f, 0.03f));
            }
            float hy = (dd ? windowTop : roofBottom) + 0.05f;
            bb[m.BrakeGlow].Box(new Vector3(0, Math.Min(hy, d.Height - 0.08f), zRear - 0.015f), new Vector3(0.6f, 0.06f, 0.03f));
            tb.Emit(tail, "taillights");
            bb.Emit(brake, "brakelights");
        }
    }
}
