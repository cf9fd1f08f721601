using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;

namespace Mirovan.Game.Run;

/// <summary>
/// The rocket's fuel meter, in seconds of flight: a full tank of the upgraded capacity at every run's
/// start, one physics step burnt per flying step, <see cref="GameplayEvents.OutOfEnergy"/> once per
/// tank when it runs dry, and the level shown on a fill bar. It also keeps the pressed state of an
/// on-screen button. One per scene; a second one destroys its own object.
/// </summary>
public class InputManager : Behaviour
{
    public static InputManager? instance;

    public bool isButtonDown;
    public bool buttonPressedInThisFrame;
    public bool buttonReleasedInThisFrame;

    /// <summary>Seconds of flight in a full tank.</summary>
    public float currentFuelCapacity = 5f;

    /// <summary>Seconds of flight left, in [0, capacity].</summary>
    public float currentEnergyLeft = 5f;

    /// <summary>The out-of-fuel event of the current tank has been sent.</summary>
    public bool outOfEnergy;

    public Image? m_fillBar;

    /// <summary>The fill amounts shown for an empty (x) and a full (y) tank.</summary>
    public Vector2 m_fillExtremes = new(0f, 1f);

    static InputManager() => StaticState.Register(() => instance = null);

    /// <summary>Burns one step of fuel; the tank counts as empty once nothing is left.</summary>
    public void UseEnergy()
    {
        currentEnergyLeft -= Time.deltaTime;
        if (currentEnergyLeft <= 0f)
        {
            currentEnergyLeft = 0f;
            if (!outOfEnergy)
            {
                outOfEnergy = true;
                GameplayEvents.SendOutOfEnergyEvent();
            }
        }

        UpdateGUI();
    }

    /// <summary>A full tank of the upgraded capacity; a fresh tank can run out again.</summary>
    public void ResetTimers()
    {
        isButtonDown = false;
        buttonPressedInThisFrame = false;
        buttonReleasedInThisFrame = false;
        currentFuelCapacity = ProjectUpgradeManager.Instance?.GetFuelValue() ?? currentFuelCapacity;
        currentEnergyLeft = currentFuelCapacity;
        outOfEnergy = false;
        UpdateGUI();
    }

    /// <summary>Adds fuel up to the capacity.</summary>
    public void AddEnergy(float amount)
    {
        currentEnergyLeft = MathF.Min(currentFuelCapacity, currentEnergyLeft + amount);
        UpdateGUI();
    }

    /// <summary>Refills to the capacity known, without reading the upgrades again.</summary>
    public void BackToMenu()
    {
        currentEnergyLeft = currentFuelCapacity;
        UpdateGUI();
    }

    public void OnButtonDown()
    {
        isButtonDown = true;
        buttonPressedInThisFrame = true;
    }

    public void OnButtonUp()
    {
        isButtonDown = false;
        buttonReleasedInThisFrame = true;
    }

    /// <summary>Shows the fraction of fuel left; a tank without capacity shows empty.</summary>
    public void UpdateGUI()
    {
        float fraction = currentFuelCapacity > 0f ? currentEnergyLeft / currentFuelCapacity : 0f;
        fraction = float.IsNaN(fraction) ? 0f : MathF.Max(MathF.Min(fraction, 1f), 0f);
        ProjectAnalyticsHandler.FuelLeft = fraction;
        if (m_fillBar is { } bar && bar.IsAlive)
        {
            bar.fillAmount = MathX.Lerp(m_fillExtremes.x, m_fillExtremes.y, fraction);
        }
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        MessageBroadcaster.AddListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);
    }

    protected override void Start() => ResetTimers();

    protected override void OnDestroy()
    {
        MessageBroadcaster.RemoveListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);
        if (instance == this)
        {
            instance = null;
        }
    }

    private void OnPreGameStateChange(GameState state, GameState previous)
    {
        if (state == GameState.PreGameplay)
        {
            currentEnergyLeft = currentFuelCapacity;
            UpdateGUI();
            ResetTimers();
        }
    }
}
