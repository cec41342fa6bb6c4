/*
 * Holds one fixed list shared by the whole process; choosing a name from it is left to callers.
 */
namespace Brisolo.Game.Match.Offline;

/// <summary>The names computer-controlled seats play under.</summary>
public static class OfflineNicknames
{
    /// <summary>
    /// Nineteen distinct entries, so valid indexes run from 0 to 18.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        "Crescentia", "Dorothea", "Emerentia", "Filomena", "Genoveva", "Kunigunde", "Ludmilla", "Ottilie", "Scholastika",
        "Zita", "Ambros", "Baptist", "Kassian", "Cosmas", "Pangraz", "Silvester", "Stanislaus", "Urban", "Walburg",
    ];
}
