namespace Velmora.Engine.Core;

/// <summary>The hands a humanoid's inverse-kinematics pass can place.</summary>
public enum HandGoal { LeftHand, RightHand }
