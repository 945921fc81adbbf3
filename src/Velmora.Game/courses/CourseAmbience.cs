using System.Numerics;
using Velmora.art;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.view.actors;

namespace Velmora.courses;

/// <summary>
/// The life around a course that needs no game state: in town, passengers walking along the pavement to the bus
/// stop, where they wait for the bus (<see cref="CharacterMove"/>), and the church bell striking a little after the
/// start; in the country, songbirds in a tree by the road near the start, singing every few seconds
/// (<see cref="SoundPlayTime"/>). It draws on a random sequence of its own, so the rest of the scenery stays as it was.
/// </summary>
internal static class CourseAmbience
{
    static readonly Color[] Coats = { Color.FromHex(0x7d3c98), Color.FromHex(0x2e86c1), Color.FromHex(0xd35400), Color.FromHex(0x1abc9c), Color.FromHex(0xc0392b) };

    public static void Build(CourseFrame f, CourseArt art, GameObject content)
    {
        var c = f.Course;
        var rng = new Random(c.Seed * 7919 + 13);
        var root = content.CreateChild("Ambience");
        if (c.Setting == CourseSetting.Town)
        {
            Passengers(f, art, root, rng);
            var bell = root.CreateChild("Church bell");
            bell.Transform.Position = f.Point(Math.Min(c.Start + 120, f.Line.Length), -(f.Half + 25), 18f);
            bell.AddComponent(new AudioSource { PlayOnAwake = false, Volume = 0.35f });
            bell.AddComponent(new SoundPlayTime { sound01 = GameSounds.ChurchBell, waitTime = 6f });
        }
        else if (c.Setting == CourseSetting.Countryside)
            Songbirds(f, art, root, rng);
    }

    /// <summary>Three passengers further along the pavement by the stop, each heading for a place in front of the
    /// shelter at walking pace, facing the way they go; they arrive well before the bus and wait there.</summary>
    static void Passengers(CourseFrame f, CourseArt art, GameObject root, Random rng)
    {
        float s = f.Course.Finish, half = f.Half;
        var stop = root.CreateChild("Bus stop queue");
        float[] from = { s + 34, s + 48, s - 30 };
        for (int i = 0; i < from.Length; i++)
        {
            float start = Math.Clamp(from[i], 2, f.Line.Length - 1);
            var place = stop.CreateChild($"Stop place {i}");
            place.Transform.Position = f.Point(s + 0.6f + (i - 1) * 0.9f, half + 1.3f + 0.3f * (i % 2), 0.16f);
            var person = stop.CreateChild($"Passenger {i}");
            person.Transform.Position = f.Point(start, half + 1.5f, 0.16f);
            var to = place.Transform.Position - person.Transform.Position;
            person.Transform.EulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0);
            var b = new MeshBuilder();
            PropShapes.Person(b, Matrix4x4.Identity, Coats[rng.Next(Coats.Length)], rng.Next(2) == 0 ? Color.FromHex(0x34495e) : Color.FromHex(0x5d4037));
            person.AddComponent(new MeshRenderer { Mesh = b.Build("Passenger"), Material = art.Props });
            person.AddComponent(new CharacterMove { movePoints = { place.Transform }, speed = 1.15f + 0.3f * (float)rng.NextDouble() });
        }
    }

    /// <summary>A tree on the verge a little way past the start with three birds on it; they sing a few seconds
    /// after the start and then every twelve seconds or so.</summary>
    static void Songbirds(CourseFrame f, CourseArt art, GameObject root, Random rng)
    {
        var c = f.Course;
        float s = Math.Min(c.Start + 45, f.Line.Length), off = f.Half + 6f;
        var tree = root.CreateChild("Songbird tree");
        tree.Transform.Position = f.Point(s, off);
        var b = new MeshBuilder();
        PropShapes.Tree(b, Matrix4x4.Identity, 1.3f, 0);
        // The birds perch on top of the crown (the tree's two crowns are spheres at 3.9 m and 4.94 m).
        var perches = new[] { new Vector3(-0.5f, 5.86f, 0f), new Vector3(0.65f, 6.28f, 0.39f), new Vector3(-1.3f, 5.35f, 0.3f) };
        for (int i = 0; i < perches.Length; i++)
        {
            var at = perches[i];
            var bird = i == 1 ? Color.FromHex(0xe67e22) : Color.FromHex(0x5d4037);
            b.Sphere(at + new Vector3(0, 0.12f, 0), 0.13f, 5, 8, bird);
            b.Sphere(at + new Vector3(0.1f, 0.25f, 0), 0.08f, 5, 8, bird);
            b.Box(at + new Vector3(-0.16f, 0.14f, 0), new Vector3(0.14f, 0.03f, 0.06f), bird);
        }
        tree.AddComponent(new MeshRenderer { Mesh = b.Build("Songbird tree"), Material = art.Props });
        tree.AddComponent(new AudioSource { PlayOnAwake = false, Volume = 0.4f });
        tree.AddComponent(new SoundPlayTime
        {
            sound01 = GameSounds.Birdsong, loopCheck = true, waitTime = 2.5f, loopWaitTime = 11f + (float)rng.NextDouble() * 3f,
        });
    }
}
