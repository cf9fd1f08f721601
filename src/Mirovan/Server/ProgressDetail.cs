namespace Mirovan.Server;

/// <summary>What a progress callback of a request receives.</summary>
public class ProgressDetail
{
    public int status;
    public float completion;
    public byte[]? partialData;
}
