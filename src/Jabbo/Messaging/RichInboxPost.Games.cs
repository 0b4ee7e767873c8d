namespace Jabbo.Messaging;

public sealed partial class RichInboxPost
{
    /// <summary>The maker's games that game conditions may name: id, Android package and iOS URL scheme.</summary>
    public const string gamesJson = """
[
    {"id":"jabbo","android":"com.jabbo.game","ios":"jabbo://"},
    {"id":"pocket_dojo","android":"com.jabbo.pocketdojo","ios":"jabbopocketdojo://"},
    {"id":"skyline_racer","android":"com.jabbo.skylineracer","ios":"jabboskylineracer://"},
    {"id":"tiny_tavern","android":"com.jabbo.tinytavern","ios":"jabbotinytavern://"},
    {"id":"moon_miner","android":"com.jabbo.moonminer","ios":"jabbomoonminer://"},
    {"id":"pixel_farm","android":"com.jabbo.pixelfarm","ios":"jabbopixelfarm://"},
    {"id":"rune_forge","android":"com.jabbo.runeforge","ios":"jabboruneforge://"},
    {"id":"harbor_tycoon","android":"com.jabbo.harbortycoon","ios":"jabboharbortycoon://"},
    {"id":"bubble_chef","android":"com.jabbo.bubblechef","ios":"jabbobubblechef://"},
    {"id":"dune_rally","android":"com.jabbo.dunerally","ios":"jabbodunerally://"},
    {"id":"crystal_caves","android":"com.jabbo.crystalcaves","ios":"jabbocrystalcaves://"},
    {"id":"tower_tactics","android":"com.jabbo.towertactics","ios":"jabbotowertactics://"},
    {"id":"lucky_lanes","android":"com.jabbo.luckylanes","ios":"jabboluckylanes://"},
    {"id":"garden_guard","android":"com.jabbo.gardenguard","ios":"jabbogardenguard://"},
    {"id":"robo_arena","android":"com.jabbo.roboarena","ios":"jabboroboarena://"},
    {"id":"snow_sprint","android":"com.jabbo.snowsprint","ios":"jabbosnowsprint://"},
    {"id":"word_wharf","android":"com.jabbo.wordwharf","ios":"jabbowordwharf://"},
    {"id":"comet_courier","android":"com.jabbo.cometcourier","ios":"jabbocometcourier://"}
]
""";
}
