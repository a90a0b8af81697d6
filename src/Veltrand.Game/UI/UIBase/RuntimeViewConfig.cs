namespace Veltrand.UI.UIBase;

/// <summary>A configuration made in code for one opening ("InitialScreen", "SystemErrorBox"); never part of the store.</summary>
public sealed class RuntimeViewConfig : UIViewConfig
{
    private readonly bool _initial;

    public RuntimeViewConfig(string name, UIViewType type, string template, bool initial = false)
    {
        Name = name;
        UIViewType = type;
        ViewAsset = template;
        _initial = initial;
    }

    public override bool IsInitialScreen => _initial;
}
