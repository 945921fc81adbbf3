namespace Velmora.courses;

/// <summary>Animated scenes along a course. A level crossing is a cut-scene (the bus waits while the train
/// passes); the others play while the bus drives on.</summary>
public enum CourseEventKind { Crossing, Gate, Bridge, Crowd }
