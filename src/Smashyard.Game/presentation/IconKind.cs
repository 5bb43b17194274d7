namespace Smashyard.Game;

/// <summary>The icons the game draws in code.</summary>
public enum IconKind
{
    Coin, Lock, Star,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Play, Pause, Home, Restart, Next,
    SoundOn, SoundOff, MusicOn, MusicOff,
    Settings, Camera, Repair, Trophy,
    Close, Check, Cart, Video,
}
