using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Audio;

/// <summary>Marks the object whose position and facing the sounds are heard from. Without one, the main camera hears.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnBecameLive() => gameObject.engine.Get<AudioWorld>().listeners.Add(this);
    protected internal override void OnBecameDead() => gameObject.engine.Get<AudioWorld>().listeners.Remove(this);
}
