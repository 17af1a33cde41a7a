namespace RoriVevu.Engine.UI;

/// <summary>Icons the host draws from shapes, so the game needs no image files.</summary>
public enum UiIcon
{
#pragma warning disable CS1591 // names say what is drawn
    None, Lock, Star, StarEmpty, Coin, Play, Pause, Home, Restart, Next, Back, Close, Settings, Gear, Speaker, SpeakerOff,
    Music, Car, Trophy, Gift, Heart, Check, Cross, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Camera, Nitro, Brake,
    Flag, Person, Clock, Info, Cart, Video, Globe, Quit,
#pragma warning restore CS1591
}
