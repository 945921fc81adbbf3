namespace Velmora.courses;

/// <summary>What drives in a course's traffic.</summary>
public enum TrafficKind { Car, Van, Bus }
