using System.Globalization;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Screens;

/// <summary>A floating money text that rises by an offset and goes.</summary>
public class MoneyPopup : Behaviour
{
    /// <summary>Seconds the popup stays after its rise.</summary>
    public const float DESTROY_AFTER_RISE = 0.1f;

    public Text? moneyText;
    public Vector3 moveOffset = new(0f, 3f, 0f);
    public float animTime = 0.7f;
    public Ease ease = Ease.InQuart;

    public void SetupAndPlay(int money)
    {
        if (moneyText != null)
        {
            moneyText.text = money.ToString(CultureInfo.InvariantCulture);
        }

        Tweens.Move(transform, transform.position + moveOffset, animTime).SetEase(ease);
        Destroy(gameObject, animTime + DESTROY_AFTER_RISE);
    }
}
