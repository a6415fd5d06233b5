/*
 * Holds the expected content of the text tables in compact form and expands it into full key
 * lists. Keys gives a table's keys in order, built from index ranges, page counts or caption
 * counts, and Count gives the expected total as a separate number. Fixed yields the texts whose
 * wording must not change, in one or both languages. A change to a table usually has to be made in
 * the compact data and in Count alike, since neither is computed from the other.
 */
namespace Pelmora.Game.Tests.Text;

/// <summary>What the four text tables must hold: their keys in order and the texts fixed word for word.</summary>
internal static class ExpectedText
{
    public const string Local = "LocalLocalization";
    public const string Episode = "EpisodeLocalization";
    public const string Tutorial = "TutorialLocalization";
    public const string Cartoon = "CartoonLocalization";

    /// <summary>
    /// Each name here has an arm in both Keys and Count; a name without one makes them throw.
    /// </summary>
    public static readonly string[] TableNames = { Local, Episode, Tutorial, Cartoon };

    /// <summary>Episode key, entry count, indices that carry text (the rest are pictures and files).</summary>
    public static readonly (string Key, int Count, string Ranges)[] EpisodeRows =
    {
        ("ep_1", 27, "0-26"),
        ("ep_2", 27, "0-1,3-7,9-28"),
        ("ep_3", 70, "0-1,3-7,9-14,16-37,39-44,46-73,75"),
        ("ep_4", 30, "0-29"),
        ("ep_5", 113, "0,2-5,7-16,18-46,49-87,89-118"),
        ("ep_6", 87, "0-2,4-25,27-76,78-89"),
        ("ep_7", 60, "0-1,3-16,18-42,44-54,58-65"),
        ("ep_8", 114, "0-9,11-113,115"),
        ("ep_9", 37, "0-24,26-37"),
        ("ep_10", 46, "0-2,4-14,16-47"),
        ("ep_11", 111, "0-36,38-54,56-68,70-105,107,109-115"),
        ("ep_12", 48, "0-3,5-48"),
        ("ep_13", 48, "0-18,20-21,23-26,28-33,35-36,38-42,45-54"),
        ("ep_14", 46, "0-36,39-47"),
        ("ep_15", 77, "0-27,29-32,34-42,44-47,49-50,52-59,61-82"),
        ("ep_16", 20, "0-8,12-14,17-22,24-25"),
        ("ep_17", 148, "0-15,17-148"),
        ("Hep_1", 52, "0-48,50-52"),
        ("Hep_2", 26, "0-3,5-22,25-28"),
        ("Hep_3", 35, "0,2-35"),
        ("Hep_4", 29, "0-22,24-26,28-30"),
        ("Hep_5", 38, "0-37"),
        ("Hep_6", 56, "0-55"),
        ("Hep_7", 92, "0-91"),
    };

    /// <summary>
    /// Expands a range list into its numbers, in the order written. "0-1,3-7" gives 0, 1, 3, 4, 5,
    /// 6, 7, which is seven indices, with 2 left out as an entry without text.
    /// </summary>
    public static int[] Indices(string ranges) =>
        ranges.Split(',').SelectMany(r =>
        {
            // A lone number such as "75" splits into one part, so ends[0] and ends[^1] are the
            // same element and the range holds just 75. With "3-7" the length is 7 - 3 + 1 = 5.
            var ends = r.Split('-').Select(int.Parse).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }).ToArray();

    /// <summary>
    /// The order of the result matters, as it is the order the table itself must have. The Episode
    /// arm goes row by row, so the ep_ keys come before the Hep_ keys, and it leaves the row's
    /// Count unused.
    /// </summary>
    public static string[] Keys(string table) => table switch
    {
        Local => LocalKeys(),
        Episode => EpisodeRows.SelectMany(r => Indices(r.Ranges).Select(i => $"{r.Key}_message_{i}")).ToArray(),
        Tutorial => TutorialKeys(),
        Cartoon => CartoonKeys(),
        _ => throw new ArgumentException(table),
    };

    /// <summary>
    /// Written out as plain numbers so that a slip in the key builders shows up as a difference.
    /// The Episode figure equals the sum of the Count column in EpisodeRows, and the Tutorial one
    /// is 6 menu texts + 6 hints + 44 dialogue pages = 56.
    /// </summary>
    public static int Count(string table) => table switch
    {
        Local => 109,
        Episode => 1437,
        Tutorial => 56,
        Cartoon => 40,
        _ => throw new ArgumentException(table),
    };

    private static string[] LocalKeys()
    {
        // These 55 keys plus 27 mission titles and 27 mission infos make the 109 that Count gives.
        // The spelling is part of the key, so "serviece" or "Reasearcher" must stay as the table
        // has it.
        var keys = new List<string>
        {
            "ad_loading", "game_serviece_login_fail", "save_success", "save_fail", "load_fail", "empty_save_data",
            "StoryChapter", "PuzzlePack", "PackLevel", "Inventory", "Gallery", "Episode", "Mission", "Shop", "pack",
            "skin_box", "skin_cube", "skin_gold", "skin_land", "skin_lego", "skin_wood", "skin_helmet", "skin_poison",
            "Clair", "Thomas", "Lian", "Thomann", "Jimmy", "Anna", "Billy", "Theor", "Ellie", "Sam", "Robot", "Zombie",
            "ReasearcherH", "DoctorK", "GuardA", "GuardSupervisor", "TheoSon", "TheoWife", "ReasercherT", "MonkeyKiki",
            "Clair_state", "Lian_state", "Thomas_state", "Thomann_state", "Jimmy_state", "Anna_state", "Billy_state",
            "Theor_state", "Ellie_state", "Sam_state", "Robot_state", "Zombie_state",
        };
        // Titles come as one block and infos as another, not in pairs, because the list follows
        // the table's order. The 27 matches the number of missions that Fixed builds.
        keys.AddRange(Enumerable.Range(0, 27).Select(i => $"mission_title_{i}"));
        keys.AddRange(Enumerable.Range(0, 27).Select(i => $"mission_info_{i}"));
        return keys.ToArray();
    }

    private static string[] TutorialKeys()
    {
        var keys = new List<string>();
        keys.AddRange(Enumerable.Range(0, 6).Select(i => $"main_{i}"));
        keys.AddRange(new[] { "MC_1_1", "MC_1_2", "MC_1_3", "MC_2_1", "MC_2_2", "MC_2_3" });
        // Messages count from 0, so dialogue 1 with its 8 pages gives MC_1_message_0 to
        // MC_1_message_7. The hint keys above, such as MC_1_1, have no "message" part and count
        // from 1.
        foreach (var (dialogue, pages) in DialoguePages)
            keys.AddRange(Enumerable.Range(0, pages).Select(i => $"MC_{dialogue}_message_{i}"));
        return keys.ToArray();
    }

    /// <summary>Pages of each tutorial dialogue (the speaker table of the dialogue box has one entry per page).</summary>
    public static readonly (int Dialogue, int Pages)[] DialoguePages = { (1, 8), (2, 9), (3, 8), (4, 11), (5, 8) };

    /// <summary>
    /// Pages without captions are simply absent: cartoon 1 starts at page 2, and cartoon 9 has no
    /// row at all. The N column adds up to the 40 that Count gives.
    /// </summary>
    private static string[] CartoonKeys()
    {
        // cartoon, page, captions on that page
        (int C, int P, int N)[] pages =
        {
            (1, 2, 4), (1, 3, 3), (1, 4, 1), (1, 5, 1), (1, 6, 3), (1, 7, 2),
            (2, 2, 1), (2, 4, 2),
            (3, 1, 4), (3, 2, 1),
            (4, 1, 2), (4, 3, 3),
            (5, 1, 2),
            (6, 1, 3),
            (7, 1, 1),
            (8, 1, 1), (8, 3, 2),
            (10, 1, 1), (10, 3, 1),
            (11, 1, 2),
        };
        // Captions count from 1, so the row (8, 3, 2) gives Cartoon_8_3_1 and Cartoon_8_3_2.
        return pages.SelectMany(p => Enumerable.Range(1, p.N).Select(t => $"Cartoon_{p.C}_{p.P}_{t}")).ToArray();
    }

    /// <summary>Texts fixed word for word: table, key, Korean (null: free), English (null: free).</summary>
    public static IEnumerable<(string Table, string Key, string? Ko, string? En)> Fixed()
    {
        (string, string, string?, string?) L(string k, string? ko, string? en) => (Local, k, ko, en);
        yield return L("ad_loading", "광고를 준비 중입니다\n잠시 후에 다시 시도하세요", "Advertising is being prepared\nPlease try again after a while");
        yield return L("game_serviece_login_fail", "로그인에 실패했습니다", "Failed to login");
        yield return L("save_success", "저장에 성공했습니다", "Saved successfully");
        yield return L("save_fail", "저장에 실패했습니다", "Failed to save");
        yield return L("load_fail", "불러오기에 실패했습니다", "Failed to load");
        yield return L("empty_save_data", "저장된 데이터가 없습니다", "There's no data stored.");
        yield return L("pack", "팩", "Pack");
        yield return L("StoryChapter", "챕터", "CHAPTER");
        yield return L("PuzzlePack", "추가 팩", "BONUS PACK");
        yield return L("PackLevel", "팩 선택", "Pack Level");
        yield return L("Inventory", "인벤토리", "INVENTORY");
        yield return L("Gallery", "갤러리", "GALLERY");
        yield return L("Episode", "에피소드", "EPISODE");
        yield return L("Mission", "미션", "MISSION");
        yield return L("Shop", "상점", "SHOP");
        yield return L("Robot", "로보D", "Robo D");
        yield return L("Clair_state", "오늘도 긍정적으로 파이팅!", "Let's cheer up positively today!");

        // The Korean skin names are left free by the null, while the English ones are fixed. Some
        // differ from their keys: skin_helmet reads "Knight" and skin_lego reads "Toy".
        foreach (var (k, en) in new[]
                 {
                     ("skin_box", "Box"), ("skin_cube", "Cube"), ("skin_gold", "Gold"), ("skin_helmet", "Knight"),
                     ("skin_land", "Land"), ("skin_lego", "Toy"), ("skin_wood", "Wood"), ("skin_poison", "Poison"),
                 })
            yield return L(k, null, en);

        // The position in this list is the mission's number in its keys, so inserting or moving a
        // line shifts the expected text of each mission after it.
        var missions = new List<(string Title, string Info)>
        {
            ("What is that?", "First clear Ex stage"),
            ("Big wide maze", "First clear C type map"),
            ("Does it take long? 01", "Over time limit 35 sec"),
            ("Does it take long? 02", "Over time limit 45 sec"),
            ("Does it take long? 03", "Over time limit 55 sec"),
            ("Does it take long? 04", "Over time limit 65 sec"),
            ("Burn zombie", "Kill zombie with fire"),
            ("Fat zombie", "Find fat zombie"),
            ("Fallen zombie", "Kill zombie with armor"),
            ("Hulk zombie", "Find Hulk zombie"),
        };
        // Hidden Story 01 to 05 take positions 10 to 14, and Clear Chapter 01 to 05 take 15 to 19.
        for (var n = 1; n <= 5; n++) missions.Add(($"Hidden Story 0{n}", $"Complete Picture Puzzle of Chapter 0{n}"));
        for (var n = 1; n <= 5; n++) missions.Add(($"Clear Chapter 0{n}", $"Clear Chapter 0{n}"));
        missions.Add(("New Block Skin", "Collect 1 Block skin"));
        missions.Add(("Various Block Skin", "Collect 3 Block skin"));
        missions.Add(("Block Skin Mania", "Collect 6 Block skin"));
        // The four hint missions share one title and differ in the number alone. They take
        // positions 23 to 26, which completes the 27.
        foreach (var hints in new[] { 5, 20, 50, 100 }) missions.Add(("I Need Hint!", $"use {hints} Hint"));
        for (var i = 0; i < missions.Count; i++)
        {
            // Title and info of a mission are yielded side by side under the same number; the
            // order here need not match that of LocalKeys, since each text carries its key.
            yield return L($"mission_title_{i}", null, missions[i].Title);
            yield return L($"mission_info_{i}", null, missions[i].Info);
        }

        (string, string, string?, string?) T(string k, string ko, string en) => (Tutorial, k, ko, en);
        yield return T("main_0", "퍼즐", "Puzzle");
        yield return T("main_1", "추가 퍼즐", "Bonus Puzzle");
        yield return T("main_2", "스킨", "Skin");
        yield return T("main_3", "이야기", "Story");
        yield return T("main_4", "미션보상", "Mission Reward");
        yield return T("main_5", "상점", "Shop");
        yield return T("MC_1_1", "좀비의 목적지입니다", "Destination of Zombie");
        yield return T("MC_1_2", "좀비의 출발지입니다", "Start point of Zombie");
        yield return T("MC_1_3", "출발 버튼을 눌러보세요", "Press the start button");
        // The spaces at both ends and the line breaks are part of the fixed text, so trimming them
        // would change what is expected.
        yield return T("MC_2_1", " 빈 칸이 아니면\n블록 생성 불가 ", " Can't place block\nupon non-empty floor ");
        yield return T("MC_2_2", "모르겠으면 힌트를 사용하자", "If you feel \nit's difficult\nPress here and use a hint");
        yield return T("MC_2_3", "부분 힌트는 1 코인 소모", "Partial hint\nspends 1 coin");
        yield return T("MC_1_message_1", "미로 만들기 게임인가봐", "A maze making game");
        // Page 8 is the last of dialogue 2, which has 9 pages counted from 0.
        yield return T("MC_2_message_8", "12초... 넘겨보자!", "12 sec... let's pass");
        yield return T("MC_3_message_6", "이전 방을 깨야지만", "You need to clear B");

        yield return (Cartoon, "Cartoon_1_2_1", "클레어!\n우리 왔어", "clair!\nwe here");
        yield return (Cartoon, "Cartoon_1_4_1", "당연하지", "Sure");

        yield return (Episode, "ep_1_message_0", "안나님이 지미, 클레어\n토마스 빌리 그리고\n엘리님을 초대했습니다", "Anna invited Jimmy,\nClair, Thomas\nBilly and Ellie");
        yield return (Episode, "ep_1_message_2", "안녕 얘들아!", "Hi kids!");
        yield return (Episode, "ep_16_message_12", "으으아아아! 할아버지이이!!", "Help!!! Grandpa!!");
    }
}
