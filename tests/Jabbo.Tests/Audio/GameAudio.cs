using Jabbo.Engine.Assets;
using Jabbo.Tests.Common;

namespace Jabbo.Tests.Audio;

/// <summary>The game's own audio configuration and sound files, as the desktop program ships them.</summary>
internal static class GameAudio
{
    public static AssetDatabase Load() => ShippedContent.Load("config/audio");
}
