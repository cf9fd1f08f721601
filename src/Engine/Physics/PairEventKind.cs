namespace Mirovan.Engine.Physics;

/// <summary>The moment of a contact or trigger overlap that an event reports.</summary>
public enum PairEventKind
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
