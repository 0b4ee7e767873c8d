namespace Jabbo.Engine.Assets;

/// <summary>
/// A named configuration asset: authored data shared by every object that refers to it by name. Some keep
/// run-time state too (a cue's history), which is why one name is always one instance.
/// </summary>
public abstract class ConfigAsset
{
    public string name = "";

    public override string ToString() => $"{GetType().Name} '{name}'";
}
