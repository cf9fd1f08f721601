/*
 * Turns health into a slider value from 0 to 1 and a gradient colour. UpdateHealthbar keeps the
 * newest colour in m_colour, which the flash's completion reads, so hits during a flash still
 * settle on the latest colour. Separate calls swap the bar with the new-villain object or fade the
 * group out, while Update turns the object every frame.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Screens;

/// <summary>A health bar over a world object: it faces the camera, shows health on a slider coloured by a gradient and flashes white on each change.</summary>
public class HealthBar : Behaviour
{
    public const float FLASH_TIME = 0.5f;
    public const int FLASH_COUNT = 8;
    public const float FADE_TIME = 0.5f;

    public Slider? slider;
    public Image? fillImage;
    public Gradient colorGradient = new();
    public CanvasGroup? cg;
    public GameObject? progressBarGO;
    public GameObject? newVillainGO;
    public float maxValue = 1000f;

    private Tween? m_flash;
    private Color m_colour = Color.white;

    /// <summary>Shows <paramref name="health"/> out of <see cref="maxValue"/>; the fill flashes white unless a flash runs.</summary>
    public void UpdateHealthbar(float health)
    {
        // A maxValue of 0 or less reads as empty, avoiding a division by zero; 250 of 1000 gives
        // 0.25 and 1200 clamps to 1.
        float progress = maxValue > 0f ? MathX.Clamp01(health / maxValue) : 0f;
        if (slider != null)
        {
            slider.value = progress;
        }

        m_colour = colorGradient.Evaluate(progress);
        if (fillImage == null)
        {
            return;
        }

        // The running flash is writing the fill colour, so only the stored colour changes here.
        if (m_flash is { isActive: true })
        {
            return;
        }

        fillImage.color = m_colour;
        Image fill = fillImage;
        m_flash = Tweens.Flash(() => fill.color, c => fill.color = c, Color.white, FLASH_TIME, FLASH_COUNT, Ease.Flash, this)
            .OnComplete(() => fill.color = m_colour);
    }

    /// <summary>
    /// Only alpha changes: the object stays active, and no method here raises alpha again.
    /// </summary>
    public void Hide()
    {
        if (cg != null)
        {
            CanvasGroup group = cg;
            Tweens.Fade(() => group.alpha, a => group.alpha = a, 0f, FADE_TIME, this);
        }
    }

    public void ShowNewVillain()
    {
        newVillainGO?.SetActive(true);
        progressBarGO?.SetActive(false);
    }

    public void ShowHealtBar()
    {
        newVillainGO?.SetActive(false);
        progressBarGO?.SetActive(true);
    }

    protected override void Update()
    {
        if (Camera.main is { } camera)
        {
            transform.LookAt(camera.transform.position, Vector3.down);
        }
    }

    /// <summary>
    /// Stops a running flash from writing to the fill after the bar is destroyed.
    /// </summary>
    protected override void OnDestroy() => m_flash?.Kill();
}
