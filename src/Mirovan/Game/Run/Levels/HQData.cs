namespace Mirovan.Game.Run;

/// <summary>One headquarters building: the client id the level documents name it by and its template.</summary>
public class HQData
{
    public string clientID = string.Empty;

    public MainEvil? prefab;
}
