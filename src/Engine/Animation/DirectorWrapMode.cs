namespace Mirovan.Engine.Animation;

/// <summary>What a director does when its time reaches the sequence's duration.</summary>
public enum DirectorWrapMode
{
    /// <summary>Keeps playing at the last moment.</summary>
    Hold,

    /// <summary>Starts the sequence over.</summary>
    Loop,

    /// <summary>Stops (time back to 0, stopped event).</summary>
    None,
}
