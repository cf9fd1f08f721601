using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>One cosmetic of the catalogue: its id, the localisation key of its name, its model and its pictures.</summary>
public class CosmeticData
{
    public string clientID = string.Empty;
    public string localKey = string.Empty;
    public GameObject? gameObject;
    public Sprite? displayImage;
    public Sprite? swapIcon;
}
