namespace Ambrel.Utility;

/// <summary>The Facebook SDK's login outcome; only the access token is carried.</summary>
[Serializable]
public sealed class FacebookLoginResult
{
    public FacebookAccessToken? accessToken;
}

[Serializable]
public sealed class FacebookAccessToken
{
    public string tokenString = "";
    public string userId = "";
    public DateTime expirationTime;
    public string[] permissions = [];
}
