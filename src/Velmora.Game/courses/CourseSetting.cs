namespace Velmora.courses;

/// <summary>What a course runs through: it decides the road's look, its walls and its scenery.</summary>
public enum CourseSetting { Town, Countryside, Motorway }
