namespace Harrowmeade.Platform;

/// <summary>Generated images; the backend draws each shape itself.</summary>
public enum SpriteShape { Square, RoundedSquare, Circle, Ring, Triangle, Diamond, Star, Shield, Flag, Crown, Coin, Arrow, Cross, Check, Sound, Music, Pause, Play, Home, Retry, Next, Lock, Gift, Lightning, Hourglass, Speed, Trophy, Chart, Mail, Info, Plus, Minus, Cursor, Eye }

/// <summary>A named image: a shape in a colour. Sprites are shared like materials: a new colour shows wherever it is used.</summary>
public sealed class Sprite(string name, SpriteShape shape, Color color)
{
    public string Name { get; } = name;
    public SpriteShape Shape { get; } = shape;
    public Color Color { get; set; } = color;

    public override string ToString() => Name;
}
