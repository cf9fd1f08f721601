namespace Mirovan.Engine.Device;

/// <summary>Why <see cref="DataFileReader"/> did not read a file.</summary>
public enum DataFileRefusal
{
    /// <summary>The path holds a folder, a FIFO, a socket or a device, or a link to one of them.</summary>
    NotARegularFile,

    /// <summary>The path is a link whose target lies outside the folder that holds the link.</summary>
    LinkOutOfFolder,

    /// <summary>The file holds more bytes than its kind may have.</summary>
    TooLarge,

    /// <summary>The path passes through more links than the system follows: a loop of links.</summary>
    LinkLoop,
}
