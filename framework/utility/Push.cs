namespace Ambrel.Utility;

/// <summary>A push notification as the messaging plug-in hands it over.</summary>
[Serializable]
public sealed class Push
{
    public string text = "";
    public string additionalData = "";
    public string when = "";
    public string type = "";
}
