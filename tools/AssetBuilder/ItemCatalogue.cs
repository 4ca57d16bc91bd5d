/*
 * Turns a compact table of strings into the list of garage items that ItemStage draws. Build runs
 * once, when the class is first used: it splits the strings in Groups, works out the emoji name
 * and asks TitleOf for the title. The results stay in All, in table order. Static fields are set
 * from top to bottom, so SmallWords and Groups must both stay above All, or Build would meet null.
 */
namespace Brindlecrest.AssetBuilder;

/// <summary>
/// Everything a storage garage can hold, by category. Each entry: the game's picture name, then the emoji it is drawn
/// from when the names differ. Titles come from the picture name unless one is given.
/// </summary>
public static class ItemCatalogue
{
    /// <summary>
    /// Name becomes the picture's path and the source of Title, while Emoji only selects the
    /// drawing. "armchair=chair" under furniture gives Name "armchair", Emoji "chair" and Title
    /// "Armchair".
    /// </summary>
    public sealed record Entry(string Category, string Name, string Emoji, string Title);

    // Declared before the catalogue: the catalogue's titles are built from it when the class loads.
    private static readonly HashSet<string> SmallWords = ["and", "with", "of"];

    /// <summary>
    /// Names use underscores; an emoji after "=" is written exactly as its icon file is named, with
    /// hyphens. An emoji name that has no icon file makes Emoji.Load throw, which stops the item
    /// stage. Two entries with the same name would be saved to the same path, so names have to be
    /// unique across categories, not just within one.
    /// </summary>
    private static readonly (string Category, string[] Items)[] Groups =
    [
        ("furniture", [
            "armchair=chair", "sofa_and_lamp=couch-and-lamp", "bed", "door", "window", "bathtub", "mirror",
            "file_cabinet", "card_file_box", "potted_plant", "wastebasket", "toilet",
        ]),
        ("instruments", [
            "electric_guitar=guitar", "violin", "saxophone", "trumpet", "accordion", "banjo", "drum",
            "long_drum", "flute", "maracas", "musical_keyboard", "studio_microphone",
        ]),
        ("tools", [
            "hammer", "wrench", "screwdriver", "axe", "carpentry_saw", "toolbox", "ladder", "clamp",
            "nut_and_bolt", "magnet", "pickaxe=pick", "flashlight", "fire_extinguisher",
        ]),
        ("toys", [
            "teddy_bear", "kite", "yo_yo", "game_die", "puzzle_piece", "nesting_dolls", "chess_pawn",
            "toy_robot=robot", "water_pistol", "flying_disc", "pinata", "balloon",
        ]),
        ("electronics", [
            "laptop", "desktop_computer", "television", "radio", "camera", "video_camera", "mobile_phone",
            "telephone", "printer", "headphones=headphone", "joystick", "game_controller=video-game",
            "fax_machine", "videocassette", "computer_mouse",
        ]),
        ("art", [
            "painting=framed-picture", "artist_palette", "paintbrush", "crayon", "theatre_masks=performing-arts",
            "stone_statue=moai", "paper_lantern=red-paper-lantern", "wind_chime", "carp_streamer",
            "mirror_ball", "japanese_dolls",
        ]),
        ("antiques", [
            "amphora", "old_key", "scroll", "hourglass=hourglass-done", "mantelpiece_clock", "compass",
            "telescope", "candle", "postal_horn", "crossed_swords", "shield", "balance_scale", "abacus",
            "oil_lamp=diya-lamp",
        ]),
        ("jewellery", [
            "diamond_ring=ring", "gem_stone", "crown", "wristwatch=watch", "military_medal",
            "bead_necklace=prayer-beads", "nazar_amulet", "hamsa_charm=hamsa", "sunglasses",
        ]),
        ("sports", [
            "soccer_ball", "basketball", "baseball", "american_football", "tennis_racket=tennis", "bowling",
            "boxing_glove", "skateboard", "skis", "ice_skate", "roller_skate", "badminton", "ping_pong",
            "fishing_pole", "trophy",
        ]),
        ("vehicles", [
            "wheel", "gear", "oil_drum", "fuel_pump", "motorcycle", "motor_scooter", "kick_scooter",
            "bicycle", "traffic_light=vertical-traffic-light", "road_barrier=construction", "canoe", "sled",
        ]),
        ("kitchen", [
            "teapot", "frying_pan=cooking", "kitchen_knife", "spoon", "chopsticks", "bowl_with_spoon", "jar",
            "honey_pot", "wine_glass", "beer_mug", "coffee_cup=hot-beverage", "canned_food", "salt",
        ]),
        ("books", [
            "books", "open_book", "notebook", "ledger", "red_book=closed-book", "blue_book", "green_book",
            "orange_book", "newspaper", "spiral_notepad", "decorated_notebook=notebook-with-decorative-cover",
            "world_map",
        ]),
        ("clothes", [
            "t_shirt", "jeans", "dress", "coat", "scarf", "gloves", "socks", "necktie", "kimono", "top_hat",
            "billed_cap", "running_shoe", "high_heeled_shoe", "hiking_boot",
        ]),
        ("household", [
            "broom", "basket", "bucket", "umbrella", "alarm_clock", "light_bulb", "sewing_needle",
            "thread_spool=thread", "yarn", "scissors", "soap", "luggage", "backpack", "briefcase", "handbag=purse",
        ]),
    ];

    /// <summary>
    /// The initializer calls Build a single time, and later reads return the same list.
    /// </summary>
    public static IReadOnlyList<Entry> All { get; } = Build();

    private static List<Entry> Build()
    {
        var entries = new List<Entry>();
        foreach (var (category, items) in Groups)
        {
            foreach (var item in items)
            {
                var parts = item.Split('=');
                var name = parts[0];
                // Without "=", the emoji name is the picture name with hyphens for underscores:
                // "file_cabinet" looks for "file-cabinet".
                var emoji = parts.Length > 1 ? parts[1] : name.Replace('_', '-');
                entries.Add(new Entry(category, name, emoji, TitleOf(name)));
            }
        }
        return entries;
    }

    /// <summary>"t_shirt" → "T-Shirt", "electric_guitar" → "Electric Guitar", "bowl_with_spoon" → "Bowl with Spoon".</summary>
    public static string TitleOf(string name)
    {
        // These two need a hyphen that the general rule can't produce; it would give "T Shirt" and
        // "Yo Yo".
        if (name == "t_shirt") return "T-Shirt";
        if (name == "yo_yo") return "Yo-Yo";
        var words = name.Split('_');
        // Small words stay lower case except in first place, so "sofa_and_lamp" becomes "Sofa and
        // Lamp". w[0] needs at least one letter per word, so a name can't be empty or have a
        // leading, trailing or doubled underscore. The invariant upper-casing keeps titles the
        // same whatever the machine's language.
        return string.Join(' ', words.Select((w, i) => i > 0 && SmallWords.Contains(w) ? w : char.ToUpperInvariant(w[0]) + w[1..]));
    }
}
