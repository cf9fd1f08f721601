using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;

namespace VLGameplay;

/// <summary>
/// Types a message into a text element letter by letter, with the talk sound on every second step, and
/// never shows a half-typed one-letter style tag (such as &lt;b&gt;…&lt;/b&gt;): with rich text on, such a tag,
/// its content and its closing tag appear in one step. Longer tags are typed letter by letter.
/// </summary>
public class TextWriter : Behaviour
{
    /// <summary>Wait after each typing step, seconds of game time.</summary>
    public float m_letterPause = 0.015f;

    public string m_message = string.Empty;
    public Text? m_textComp;

    /// <summary>Whether the next typing step plays the talk sound; it flips at every step.</summary>
    public bool m_sound;

    /// <summary>Stops any typing, clears the text and types <paramref name="text"/>; <paramref name="callback"/> runs after the last letter.</summary>
    public void SetText(string text, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        StopAllRoutines();
        SetShown(string.Empty);
        m_message = text;
        StartRoutine(Type(callback));
    }

    /// <summary>Stops typing and shows the whole message; the interrupted typing's callback is not called.</summary>
    public void FinishMessage()
    {
        StopAllRoutines();
        SetShown(m_message);
    }

    /// <summary>Clears the shown text; typing under way goes on appending to it.</summary>
    public void ClearMessage() => SetShown(string.Empty);

    protected override void Awake()
    {
        base.Awake();
        if (m_textComp == null || !m_textComp.IsAlive)
        {
            m_textComp = GetComponent<Text>();
        }

        SetShown(string.Empty);
    }

    private IEnumerator Type(Action? callback)
    {
        string message = m_message;
        int i = 0;
        while (i < message.Length)
        {
            int last = TagEnd(message, i);
            SetShown(Shown + message.Substring(i, last - i + 1));
            i = last + 1;
            if (m_sound)
            {
                AudioSoundList? sounds = Corvane.Audio?.AudioSoundList;
                Corvane.Audio?.PlaySFX(sounds?.Talk, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
                m_sound = false;
            }
            else
            {
                m_sound = true;
            }

            yield return new WaitForSeconds(m_letterPause);
        }

        callback?.Invoke();
    }

    /// <summary>
    /// The last position this step types from <paramref name="i"/>: the closing tag's "&gt;" when a one-letter
    /// tag opens at <paramref name="i"/> and closes within the message, else <paramref name="i"/> itself.
    /// Every look stays inside the message, also for one ending in "&lt;" or "&lt;b".
    /// </summary>
    private int TagEnd(string message, int i)
    {
        if (message[i] != '<' || m_textComp is not { supportRichText: true } || i + 2 >= message.Length || message[i + 2] != '>')
        {
            return i;
        }

        char tag = message[i + 1];
        for (int k = i + 2; k + 3 < message.Length; k++)
        {
            if (message[k] == '<' && message[k + 1] == '/' && message[k + 2] == tag)
            {
                return k + 3;
            }
        }

        return i;
    }

    private string Shown => m_textComp is { IsAlive: true } text ? text.text : string.Empty;

    private void SetShown(string value)
    {
        if (m_textComp is { IsAlive: true } text)
        {
            text.text = value;
        }
    }
}
