namespace Skerry.Game;

/// <summary>Writes the program's version into its object's text ("v0.2.0"); hides the text when the program gave none.</summary>
public class VersionLabel : Behaviour
{
    /// <summary>Put before the version.</summary>
    public string prefix = "v";

    /// <inheritdoc/>
    protected override void Awake()
    {
        Text? text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("VersionLabel on " + name + " has no Text to write into", this);
            return;
        }
        if (Application.version.Length == 0) text.enabled = false;
        else text.text = prefix + Application.version;
    }
}
