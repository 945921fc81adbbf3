namespace Velmora.Engine.UI;

/// <summary>Built-in icons drawn in code.</summary>
public enum Icon
{
    None, Coin, Lock, Play, Pause, Settings, Close, Back, ArrowLeft, ArrowRight, SoundOn, SoundOff, Share, Star, Shield,
    Grid, Camera, Dashboard, Home, Restart, Next, Gas, Brake, SteerLeft, SteerRight, Wheel, Tilt, Buttons, Hand, Ad,
    Check, Quit, Seatbelt, Bus, Flag, Hourglass,
}
