using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLUserInterface;

/// <summary>
/// The stack of full screens under one root canvas. Only the top screen is switched on; screens below it
/// stay alive but switched off, and a screen removed by a pop or a replace is destroyed. Screens are made
/// from templates, given directly or by resource path.
/// </summary>
public class ScreenManager : MonoSingleton<ScreenManager>
{
    private Canvas? m_canvas;
    private CanvasScaler? m_canvasScaler;
    private readonly Stack<Screen> m_screenStack = new();
    private readonly List<Screen> m_screensToDestory = [];

    /// <summary>Keeps the canvas that screens are made under and the scaler on its object.</summary>
    public void SetRootCanvas(Canvas? canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    /// <summary>The scaler's reference resolution; zero without a scaler.</summary>
    public Vector2 GetCanvasRefResolution() =>
        EngineObject.Exists(m_canvasScaler) ? m_canvasScaler!.referenceResolution : Vector2.zero;

    /// <summary>The size of the root canvas's rectangle in canvas units; zero without a canvas.</summary>
    public Vector2 GetCanvasResolution()
    {
        if (!EngineObject.Exists(m_canvas))
        {
            return Vector2.zero;
        }

        Rect rect = RectTransform.Of(m_canvas!.gameObject).rect;
        return new Vector2(rect.width, rect.height);
    }

    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    /// <summary>The top screen, or none when the stack is empty.</summary>
    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>The <see cref="Screen"/> of the template at a resource path, or none (logged) when there is none.</summary>
    public Screen? GetScreenModel(string screenDir)
    {
        GameObject? template = Resources.Load<GameObject>(screenDir);
        Screen? screen = template?.GetComponent<Screen>();
        if (screen is null)
        {
            Log.Error(template is null
                ? $"No screen template at \"{screenDir}\""
                : $"The template at \"{screenDir}\" has no screen component");
        }

        return screen;
    }

    public Screen? PushScreen(string screenDir, bool pushBehind = false) =>
        GetScreenModel(screenDir) is { } model ? PushScreen(model, pushBehind) : null;

    /// <summary>Makes a new top screen; the previous top is switched off but stays on the stack.</summary>
    public Screen? PushScreen(Screen? screen, bool pushBehind = false)
    {
        Screen? instance = MakeScreen(screen);
        if (instance is null)
        {
            return null;
        }

        Screen? prevScreen = GetCurrentScreen();
        m_screenStack.Push(instance);
        if (pushBehind && prevScreen is not null)
        {
            instance.transform.SetSiblingIndex(prevScreen.transform.GetSiblingIndex());
        }

        DoScreenSwap(prevScreen, instance);
        return instance;
    }

    public Screen? ReplaceScreen(string screenDir, bool pushBehind = false) =>
        GetScreenModel(screenDir) is { } model ? ReplaceScreen(model, pushBehind) : null;

    /// <summary>Makes a new top screen in place of the current one, which is destroyed.</summary>
    public Screen? ReplaceScreen(Screen? screen, bool pushBehind = false)
    {
        Screen? instance = MakeScreen(screen);
        if (instance is null)
        {
            return null;
        }

        m_screenStack.TryPop(out Screen? prevScreen);
        if (pushBehind && prevScreen is not null)
        {
            instance.transform.SetSiblingIndex(prevScreen.transform.GetSiblingIndex());
        }

        if (prevScreen is not null)
        {
            m_screensToDestory.Add(prevScreen);
        }

        m_screenStack.Push(instance);
        DoScreenSwap(prevScreen, instance);
        return instance;
    }

    public Screen? ReplaceAllScreens(string screenDir) =>
        GetScreenModel(screenDir) is { } model ? ReplaceAllScreens(model) : null;

    /// <summary>Destroys every screen; the new one is the only one.</summary>
    public Screen? ReplaceAllScreens(Screen? screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel)
    {
        if (GetScreenModel(screenDir) is { } model)
        {
            ReplaceScreenAtStackLevel(model, stackLevel);
        }
    }

    /// <summary>
    /// Destroys the screens above level <paramref name="stackLevel"/> (the bottom screen is level 0) and
    /// pushes the new screen there; a stack no higher than the level loses nothing.
    /// </summary>
    public Screen? ReplaceScreenAtStackLevel(Screen? screen, int stackLevel)
    {
        Screen? instance = MakeScreen(screen);
        if (instance is null)
        {
            return null;
        }

        Screen? prevScreen = GetCurrentScreen();
        while (m_screenStack.Count > stackLevel && m_screenStack.TryPop(out Screen? removed))
        {
            m_screensToDestory.Add(removed);
        }

        m_screenStack.Push(instance);
        DoScreenSwap(prevScreen, instance);
        return instance;
    }

    /// <summary>Destroys the top screen and switches the one below it on again; nothing on an empty stack.</summary>
    public void PopScreen()
    {
        if (!m_screenStack.TryPop(out Screen? prevScreen))
        {
            return;
        }

        Screen? newTop = GetCurrentScreen();
        m_screensToDestory.Add(prevScreen);
        DoScreenSwap(prevScreen, newTop);
    }

    protected override void Init()
    {
    }

    private Screen? MakeScreen(Screen? screen)
    {
        if (screen is null || !screen.IsAlive)
        {
            Log.Error("A screen cannot be shown without a screen template");
            return null;
        }

        if (!EngineObject.Exists(m_canvas))
        {
            Log.Error($"\"{screen.name}\" cannot be shown: the screen stack has no root canvas");
            return null;
        }

        return Instantiate(screen, m_canvas!.transform, false);
    }

    private void DoScreenSwap(Screen? prevScreen, Screen? newScreen)
    {
        prevScreen?.gameObject.SetActive(false);
        newScreen?.gameObject.SetActive(true);
        foreach (Screen screen in m_screensToDestory)
        {
            Destroy(screen.gameObject);
        }

        m_screensToDestory.Clear();
    }
}
