namespace Jabbo.Engine.Audio;

/// <summary>How a positioned sound grows quieter between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = minimum distance ÷ distance, held at the maximum distance.</summary>
    Logarithmic = 0,
    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear = 1,
}
