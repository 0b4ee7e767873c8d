using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Settings;

namespace Jabbo.Progression;

/// <summary>The areas in order, with the stored index of the one reached.</summary>
public class AreaProgressionConfig : ConfigAsset
{
    public const string AreaSaveID = "AreaReached";

    public List<AreaConfig> m_areas = new();

    /// <summary>The stored index has reached the last area.</summary>
    public bool AtFinalArea => StoredArea >= m_areas.Count - 1;

    /// <summary>The area at the stored index; an index beyond a shortened list counts as the last area.</summary>
    public AreaConfig? GetSavedArea()
    {
        if (m_areas.Count == 0)
        {
            Log.Error($"the area list '{name}' has no areas");
            return null;
        }
        return m_areas[Math.Clamp(StoredArea, 0, m_areas.Count - 1)];
    }

    // Not negative (a negative index would be stepped onto the list); one beyond a shortened list is kept as it is.
    private static int StoredArea => StoredSettings.GetIntInRange(AreaSaveID, 0, min: 0);

    public void SaveArea(int areaReached) => StoredSettings.SetInt(AreaSaveID, areaReached);

    /// <summary>Stores and returns the next area; at the last area nothing is stored and the last area repeats.</summary>
    public AreaConfig? StartNextArea()
    {
        var i = StoredArea;
        if (i + 1 < m_areas.Count)
        {
            SaveArea(i + 1);
            return m_areas[i + 1];
        }
        return GetSavedArea();
    }

    public void Reset() => SaveArea(0);

    /// <summary>Stores and returns the index of the first area with that ID; 0, storing nothing, when none has it.</summary>
    public int Reset(string areaIDString)
    {
        var index = m_areas.FindIndex(a => a.m_areaID == areaIDString);
        if (index < 0) return 0;
        SaveArea(index);
        return index;
    }
}
