using Velmora.Engine.Core;

namespace Velmora.view.actors;

/// <summary>Two lists of transforms kept in the scene; nothing reads them.</summary>
public class PlayersCube : Component
{
    public List<Transform> cubes = new();
    public List<Transform> dropcubes = new();
}
