namespace Velmora.courses;

/// <summary>The obstacles that stand on a course's road.</summary>
public enum HazardKind { Cones, Barrier, ParkedCar, Roadworks }
