/*
 * Sample assets that between them cover many field shapes: a private value, enums, vectors,
 * structs, collections, nested objects and references to other assets. BossStats and Playlist
 * build on Stats, so a field or list typed as Stats can also hold the derived kind.
 */
using System.Numerics;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.Tests.Assets;

public enum Stance { Orthodox, Southpaw }

public struct Span
{
    public float m_min;
    public float m_max;
}

public class Element
{
    public float m_weight = 1f;
    /// <summary>
    /// Makes each element able to point back at an asset, so references also occur inside nested
    /// objects.
    /// </summary>
    public Stats? m_target;
}

public class Stats : ConfigAsset
{
    // Written by the asset reader through reflection, so it cannot be read-only.
#pragma warning disable IDE0044
    private int m_health = 10;
#pragma warning restore IDE0044
    public float m_speed;
    public byte m_level;
    public bool m_flag;
    public string m_label = "unnamed";
    public Stance m_stance;
    public Vector2 m_offset;
    public Vector3 m_scale;
    public Color m_tint = Color.White;
    public Span m_range;
    public Span? m_optionalRange;
    public int[] m_levels = [];
    public List<string> m_tags = new();
    public Element[] m_elements = [];
    public Dictionary<string, int> m_prices = new();
    public Stats? m_next;
    public List<Stats> m_chain = new();
    public Sprite? m_icon;
    [NonSerialized] public int m_runtime;

    /// <summary>
    /// Lets tests read the private field, which starts at 10 until something writes it.
    /// </summary>
    public int Health => m_health;
}

public sealed class BossStats : Stats
{
    public int m_phase;
}

public sealed class Playlist : ConfigAsset
{
    public List<Stats> m_fighters = new();
}
