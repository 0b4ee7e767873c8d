/*
 * Decides whether a list of conditions holds: cooldowns, comparisons of a number, and tests for
 * installed games. CheckConditions hands the entries to Passes and stops at the first that fails.
 * Passes takes its numbers from Quantity, which asks the owner's callback through Ask or uses the
 * device's percentile, computed once from the vendor id and then kept. A null entry or an unknown
 * type fails the whole list.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    /// <summary>
    /// -1 means not computed yet. This is an instance field in spite of its prefix.
    /// </summary>
    private int s_randomPercentile = -1;

    /// <summary>
    /// Whether every condition holds, tested in order; an empty or absent list holds. Times are whole seconds
    /// since the application started; <paramref name="timeStampLastShown"/> is when any placement last showed.
    /// </summary>
    public bool CheckConditions(List<Condition>? conditions, PlacementInstance? placementInstance, int currentTime, int timeStampLastShown)
    {
        if (conditions == null) return true;
        foreach (var condition in conditions)
            if (condition == null || !Passes(condition, placementInstance, currentTime, timeStampLastShown)) return false;
        return true;
    }

    private bool Passes(Condition condition, PlacementInstance? instance, int currentTime, int timeStampLastShown)
    {
        var constant = condition.constant_int;
        switch (condition.type)
        {
            case Condition.Type.cooldown:
                // Without an instance, a cooldown that is not global has no time to measure from,
                // and passes.
                if (condition.cooldown_type != Condition.CooldownType.global && instance == null) return true;
                var lastShown = condition.cooldown_type == Condition.CooldownType.global ? timeStampLastShown : instance!.timeStampLastShown;
                // 0 stands for never shown and passes even without a constant. Otherwise the
                // cooldown must be exceeded: shown at 100 with a cooldown of 60, it fails at 160
                // and passes at 161.
                return lastShown == 0 || (constant is { } cooldown && (long)currentTime - lastShown > cooldown);
            case Condition.Type.cooldown_boot:
                return constant is { } boot && boot < currentTime;
            case Condition.Type.cooldown_first_trigger:
                // Without an instance the time counts from the application's start.
                long elapsed = instance == null ? currentTime : (long)currentTime - instance.timeStampFirstTriggered;
                return constant is { } first && elapsed > first;
            case Condition.Type.compare_greater_equal:
                return constant is { } least && Quantity(condition.value) >= least;
            case Condition.Type.compare_range:
                var quantity = Quantity(condition.value);
                // Both bounds are required and the upper one is excluded: 10 and 20 accept 10 to
                // 19, so adjoining ranges do not overlap.
                return constant is { } low && quantity >= low && condition.constant1_int is { } high && quantity < high;
            case Condition.Type.compare_any:
                return condition.value == Condition.Value.game && GameIds(condition).Any(HasGameInstalled);
            case Condition.Type.compare_none:
                // Any value other than game fails here too, before a game is looked up.
                return condition.value == Condition.Value.game && !GameIds(condition).Any(HasGameInstalled);
            default:
                return false;
        }
    }

    /// <summary>
    /// Ids are not trimmed, and an empty string yields one empty id rather than none.
    /// </summary>
    private static string[] GameIds(Condition condition) => (condition.constant_string ?? "").Split(',');

    private int Quantity(Condition.Value value) => value switch
    {
        Condition.Value.played_day => Ask(m_options.GetPlayedDay!, 0, "GetPlayedDay"),
        Condition.Value.random_percentile => RandomPercentile,
        _ => 0,
    };

    // The sources are the owner's callbacks; one that throws must not stop the fetch that asked.
    private static T Ask<T>(Func<T> source, T fallback, string name)
    {
        // A null callback also ends in the catch and gives the fallback.
        try { return source(); }
        catch (Exception e)
        {
            Log.Exception(e, "[ZOZ+] " + name);
            return fallback;
        }
    }

    /// <summary>0 to 99, fixed per device by its vendor id; 0 (and asked again next time) while the id is empty.</summary>
    public int RandomPercentile
    {
        get
        {
            if (s_randomPercentile >= 0) return s_randomPercentile;
            var vendorId = Ask(m_options.GetVendorId!, "", "GetVendorId");
            if (string.IsNullOrEmpty(vendorId)) return 0;
            s_randomPercentile = PercentileOf(vendorId);
            return s_randomPercentile;
        }
    }

    internal static int PercentileOf(string vendorId)
    {
        // The first four digest bytes form the number in a fixed byte order, so an id gives the
        // same result on any processor: bytes 2D 01 00 00 are 301, which gives 1.
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(vendorId));
        return (int)(BinaryPrimitives.ReadUInt32LittleEndian(digest) % 100);
    }
}
