namespace VLLocalisation.Localisation;

/// <summary>
/// Front end of localisation: turns dotted text keys into the words of the device's language. Until the
/// language files are read, every key answers the fallback text.
/// </summary>
public class TextManager
{
    public const string ELLIPSIS = "...";
    public const string DEBUG_MISSING_STRING_TEXT = "_0_";
    public const string FALLBACK_TEXT = "-KEY NOT FOUND-";

    public virtual void Initialise() => InitializeInGame();

    public virtual void InitializeInGame()
    {
    }

    public virtual string Get(string key) => FALLBACK_TEXT;
}
