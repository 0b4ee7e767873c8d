namespace Jabbo.Engine.Audio;

/// <summary>The ears of the scene: positioned sounds are attenuated and panned relative to this object.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioEngine.Of(GameHost.Current).AddListener(this);
    protected internal override void OnDisable() => AudioEngine.Of(GameHost.Current).RemoveListener(this);
}
