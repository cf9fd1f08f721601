/*
 * Hands out display names from two working lists, each a copy of a fixed table. ShuffleList
 * reorders both copies, and the two getters then read them in sequence through Next, so any
 * randomness comes from the shuffle and not from the read. Both getters move the same position,
 * and so a read from one list also skips an entry in the other. Reset, registered with
 * StaticState, restores the table order and the start position. Nothing here locks, so calls from
 * several threads would need their own guard.
 */
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// Display names for computer-controlled players, in two tables read in turn from one shared
/// position. Shuffling with the same seed gives the same order.
/// </summary>
public static class RandomAINameManager
{
    /// <summary>
    /// Must stay declared above the working lists: static initialisers run in textual order, and
    /// the lists are filled from these tables.
    /// </summary>
    private static readonly string[] s_names =
    [
        "Aaron", "Abigail", "Adam", "Adrian", "Aiden", "Alba", "Alex", "Alice", "Amara", "Amelia", "Anders",
        "Andrea", "Anna", "Arjun", "Arthur", "Aurora", "Ava", "Axel", "Beatriz", "Ben", "Bianca", "Bruno",
        "Caleb", "Camila", "Carlos", "Chloe", "Clara", "Cole", "Dana", "Daniel", "Dario", "Diego", "Elena",
        "Eli", "Elif", "Elsa", "Emil", "Emma", "Enzo", "Erik", "Eva", "Felix", "Finn", "Freya", "Gabriel",
        "Greta", "Hana", "Hugo", "Ida", "Ines", "Isaac", "Ivan", "Jack", "Jade", "Jonas", "Julia", "Kai",
        "Karin", "Kenji", "Lara", "Leo", "Leon", "Lina", "Luca", "Lucia", "Luis", "Maja", "Marco", "Maria",
        "Mateo", "Maya", "Mila", "Milo", "Nadia", "Nico", "Nina", "Noah", "Nora", "Olga", "Oliver", "Omar",
        "Oscar", "Paula", "Pedro", "Quinn", "Rafael", "Rosa", "Ruben", "Ruth", "Sam", "Sara", "Sofia",
        "Stefan", "Tara", "Theo", "Tomas", "Una", "Uri", "Vera", "Viktor", "Wanda", "Yara", "Yusuf", "Zara",
        "Zoe", "Ace", "Blaze", "Bolt", "Buzz", "Chief", "Comet", "Dash", "Doc", "Duke", "Echo", "Flash",
        "Fuzzy", "Ghost", "Goose", "Hawk", "Jazz", "Jinx", "Lucky", "Maverick", "Moose", "Nova", "Pixel",
        "Rebel", "Rocket", "Scout", "Shadow", "Sparky", "Sunny", "Tank", "Turbo", "Viper", "Whiz", "Ziggy",
        "Bubbles", "Captain", "Cookie", "Dizzy", "Gizmo", "Kitty", "Peanut", "xXBlastXx", "NoScope_Ned",
        "RocketRider99", "BoomBoomKid", "SkyHigh_77", "PixelPilot", "TurboTom42", "MegaMissile",
        "CrashTest_Cat", "ZeroGravity", "NitroNina", "Fuse_Box", "KaBoom_King", "LaunchPad_Leo",
        "DrillSergeant", "Orbit_Olly", "StarDust_3", "FlameOn_Fi", "JetSetJules", "Meteor_Mo", "ThrustMaster",
        "BigBangBen", "AfterBurner", "SonicSam_88", "CloudBuster", "Rubble_Rita", "TNT_Tina", "HyperHugo",
        "Blast_Radius", "ApexAva", "李娜", "王伟", "张敏", "刘洋", "陈静", "杨磊", "黄丽", "赵勇", "周杰", "吴芳", "徐明", "孙悦",
        "さくら", "はると", "ゆい", "そうた", "あおい", "れん", "ひなた", "結衣", "翔太", "美咲", "大輝", "陽菜", "민준", "서연", "지우", "하준",
        "서윤", "도윤", "지민", "예준", "수아", "시우", "하은", "주원", "Bram", "Celia", "Dmitri", "Esther", "Farah", "Georg",
        "Helga", "Ingrid", "Jorge", "Kamal", "Lucas", "Mateus", "Nell", "Orla", "Priya", "Rohan", "Saskia",
        "Tobias", "Ulrik", "Valentina", "Wilma", "Ximena", "Yannick", "Zelda", "Amos", "Bettina", "Cosmin",
        "Delia", "Evert", "Fiona", "Mr_Kablam", "RocketRaccoon_5", "GrannyGrenade", "Sir_Splodes_Alot",
        "Atomic_Alf", "FuseLit_Phil", "Popcorn_Pete", "Zoomer_Zed", "Bazooka_Babs", "Kerplunk_Kim",
        "Wobbly_Will", "Dropkick_Dot", "郑雪", "谢辉",
    ];

    private static readonly string[] s_namesRestricted =
    [
        "Abel", "Ada", "Agnes", "Alan", "Alma", "Amir", "Ana", "Andre", "Anya", "Ari", "Asher", "Astrid",
        "Basil", "Bea", "Bruna", "Cara", "Cesar", "Cyrus", "Dalia", "Dante", "Dora", "Edgar", "Edith",
        "Elias", "Ella", "Emre", "Erin", "Esme", "Ezra", "Fabio", "Faye", "Flora", "Frank", "Gaia", "Gus",
        "Hannah", "Harry", "Heidi", "Ilse", "Iris", "Jakob", "Jana", "Joel", "Josie", "June", "Karl", "Kira",
        "Lars", "Lea", "Lena", "Liam", "Lotta", "Luna", "Magnus", "Mara", "Mika", "Mina", "Nadine", "Nils",
        "Noel", "Ola", "Otto", "Paolo", "Pia", "Raul", "Remy", "Rhea", "Rico", "Rita", "Sami", "Selma",
        "Silas", "Stella", "Sven", "Tess", "Tilda", "Timo", "Toby", "Ulla", "Vito", "Wren", "Xavi", "Yosef",
        "Yuki", "Zeno", "Zofia", "Arne", "Bodil", "Cleo", "Dimitri", "Eero", "Fenna", "Goran", "Hedda", "Ivo",
        "Jasper", "Klara", "Ajax", "Bandit", "Biscuit", "Bullseye", "Champ", "Chipper", "Cosmo", "Cricket",
        "Dynamo", "Fizz", "Flint", "Frosty", "Gadget", "Giggles", "Hopper", "Jumbo", "Kiwi", "Lightning",
        "Mango", "Muffin", "Nacho", "Noodle", "Pepper", "Pickles", "Rascal", "Rusty", "Scooter", "Skipper",
        "Smokey", "Snappy", "Socks", "Sprout", "Stormy", "Taco", "Tiger", "Twister", "Waffles", "Wizard",
        "Yeti", "Zippy", "Boom_Bella", "SkyRocket_Sid", "Kaboomerang", "Launch_Luna", "MissileMax_12",
        "FuelTank_Fred", "ClusterBomb_Clo", "BlastOff_Bo", "Detonator_Dee", "Overdrive_Oz", "Supernova_Sue",
        "RocketFuel_Ray", "Flare_Gun_Flo", "Booster_Bea", "LiftOff_Lou", "Quake_Quinn", "SkyFall_Sky",
        "Demolition_Dan", "Crater_Kat", "HighVoltage", "Torpedo_Tim", "Shockwave_Shay", "Firework_Fay",
        "Cannonball_Cal", "Eject_Eve", "李明", "王芳", "张伟", "刘婷", "陈刚", "杨帆", "黄磊", "赵丽", "周敏", "吴昊", "徐静", "孙强",
        "马超", "胡琳", "郭涛", "林娜", "ゆうと", "みお", "かいと", "りこ", "そら", "めい", "蓮", "葵", "湊", "紬", "悠真", "芽依", "건우",
        "지아", "우진", "채원", "현우", "다은", "준서", "유나", "민서", "은우", "지호", "소윤", "Achim", "Brigitte", "Carmen",
        "Dolores", "Emeric", "Fatima", "Gunnar", "Hector", "Isolde", "Jorunn", "Kasimir", "Leila", "Mirela",
        "Nestor", "Ottilie", "Pascal", "Roza", "Sigrun", "Thijs", "Ursula", "Vanja", "Wilhelm", "Yolanda",
        "Zuzana", "Aksel", "Benedikt", "Constanza", "Daria", "Eskil", "Filippa", "Gideon", "Henrike", "Imre",
        "Jolanda", "Konrad", "Ludmila", "Marit", "Nikolai", "Odette", "Petra", "Captain_Kaboom",
        "Ricochet_Rae", "Blastronaut", "GigaBoom_Gus", "Thunderclap_Tess", "Rumble_Rex", "NovaBurst_Nia",
        "Kapow_Kai", "HotShot_Hal", "Spitfire_Sal", "Rampage_Rue", "Nuke_Nora", "Jetpack_Jo", "Sizzle_Sy",
        "Whirlwind_Wes", "高峰", "罗燕", "梁宇", "宋佳", "ひかる", "つばさ", "凛", "陸", "은서", "태윤", "하린", "시윤", "로운", "아린",
    ];

    /// <summary>
    /// Spreading the table makes a new list, so a shuffle changes the copy and leaves the table
    /// intact for Reset.
    /// </summary>
    public static List<string> m_nameList = [.. s_names];
    public static List<string> m_nameListRestricted = [.. s_namesRestricted];

    /// <summary>The next position to read, shared by both tables.</summary>
    public static int m_currentIndex;

    static RandomAINameManager() => StaticState.Register(Reset);

    /// <summary>Shuffles both tables; a positive seed seeds the shared random generator first.</summary>
    public static void ShuffleList(int newSeed)
    {
        // Zero or a negative seed leaves the generator as it stands, so the order then depends on
        // what was drawn from it before.
        if (newSeed > 0)
        {
            // The generator is shared, so seeding it here also changes what its other users draw
            // next.
            SharedRandom.InitState(newSeed);
        }

        // Shuffles in place, from the order the list has now. Repeating an order therefore takes
        // the same seed and the same starting order, as after Reset. The reading position isn't
        // touched, so reads go on from where they were.
        m_nameList.Shuffle();
        // Runs second on the same generator, so swapping the two shuffles would change the orders
        // a given seed leads to.
        m_nameListRestricted.Shuffle();
    }

    /// <summary>
    /// Before any shuffle the names come in table order: "Aaron", then "Abigail". If
    /// GetRandomNameRestricted is called in between, it takes entry 1 of its own list, "Ada", and
    /// the next call here gives entry 2, "Adam".
    /// </summary>
    public static string GetRandomName() => Next(m_nameList);

    public static string GetRandomNameRestricted() => Next(m_nameListRestricted);

    /// <summary>
    /// Reads one entry and steps on, starting over after the last, so names repeat once a list has
    /// been read through. An empty list makes the indexing throw, since position 0 doesn't exist in
    /// it.
    /// </summary>
    private static string Next(List<string> names)
    {
        // The position may come from the other list or have been set from outside, so it can lie
        // past the end of this one. A negative position isn't caught and would throw below.
        if (m_currentIndex >= names.Count)
        {
            m_currentIndex = 0;
        }

        string name = names[m_currentIndex];
        m_currentIndex++;
        // With three names and position 2, the third name is returned and the position goes to 3,
        // then back to 0.
        if (m_currentIndex >= names.Count)
        {
            m_currentIndex = 0;
        }

        return name;
    }

    /// <summary>
    /// Builds new lists instead of reordering the old ones, so a reference to a list taken earlier
    /// no longer follows this class.
    /// </summary>
    private static void Reset()
    {
        m_nameList = [.. s_names];
        m_nameListRestricted = [.. s_namesRestricted];
        m_currentIndex = 0;
    }
}
