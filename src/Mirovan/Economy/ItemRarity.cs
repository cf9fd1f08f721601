namespace VLServer.Requests;

/// <summary>A document of the economy's catalogue, as the server sends it.</summary>
public class ItemRarity : ServerObjectDocument
{
}
