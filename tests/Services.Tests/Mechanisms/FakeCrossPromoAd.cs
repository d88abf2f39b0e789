using Ambrel.CrossPromo;

namespace Services.Tests.Mechanisms;

/// <summary>A cross-promotion interstitial or banner that the test shows, hides and fails by hand; it records what was asked of it.</summary>
public sealed class FakeCrossPromoAd(string name) : IAd
{
    public string Name { get; } = name;

    public List<string> Calls { get; } = new();

    public bool IsDestroyed => Calls.Contains("destroy");

    /// <summary>When set, <see cref="Show"/> throws as a native call that fails would.</summary>
    public bool ThrowOnShow { get; set; }

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public void Show()
    {
        Calls.Add("show");
        if (ThrowOnShow)
            throw new InvalidOperationException("native view gone");
    }

    public void Click()
    {
        Calls.Add("click");
        Clicked?.Invoke();
    }

    public void Hide() => Calls.Add("hide");

    public void Destroy() => Calls.Add("destroy");

    public void Impress() => Calls.Add("impress");

    public void RaiseShown() => Shown?.Invoke();

    public void RaiseHidden() => Hidden?.Invoke();

    public void RaiseShowFailed() => ShowFailed?.Invoke();

    public override string ToString() => Name;
}
