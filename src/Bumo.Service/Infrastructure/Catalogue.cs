/*
 * Supplies the starting rows of the catalogue tables, one method per entity type, as new unsaved
 * objects; nothing here touches the database. Ids are written out by hand because the entities
 * refer to each other by number: a home item names the goods that sell it through CargoId, and
 * game tracks carry the level they belong to. Those goods must therefore be stored by the time the
 * home items are, or the foreign key fails. HomeItems and BindCodes build their rows while being
 * enumerated, so enumerating them twice gives two separate sets of objects.
 */
using Bumo.Service.Infrastructure.Entities;

namespace Bumo.Service.Infrastructure;

/// <summary>
/// The seeded content. Ids line up with the app: game 1 is the rhythm game (three levels in its
/// tables), backgrounds 0-3 and pets 0-8 are the home screen's pictures, Beats 1-4 and Rhythm 1-8
/// are rows of its meter and rhythm-figure tables. Pictures live in the media folder.
/// </summary>
internal static class Catalogue
{
    /// <summary>
    /// LevelCount has to agree with Music, where tracks 1 to 3 are the Type 1 ones and carry
    /// LevelId 1 to 3. Game records point at this id, so renumbering the game would cut them off
    /// from it.
    /// </summary>
    public static IEnumerable<Game> Games() =>
    [
        new() { Id = 1, Name = "外星节奏大战", LevelCount = 3, Img = "thumb/game-1.jpg",
            Desc = "跟着音乐敲击鼓垫，用准确的节奏击退入侵的雪人军团。一共三关：四分音符、八分音符和附点节奏。" },
    ];

    /// <summary>
    /// Goods 11-12 sell backgrounds and 13-16 sell pets; HomeItems repeats those ids as plain
    /// numbers, so nothing but a matching edit there keeps the two in step. Owned goods are stored
    /// by id as well, so give a new article an unused id rather than reusing or shifting one.
    /// </summary>
    public static IEnumerable<Cargo> Cargos() =>
    [
        Goods(1, CargoType.Real, "Bumo 专业鼓棒", "枫木鼓棒一副，手感轻巧，适合日常练习。", 300),
        Goods(2, CargoType.Real, "哑鼓垫保护套", "防尘防刮的便携保护套，出门练习更方便。", 500),
        Goods(3, CargoType.Real, "节拍贴纸套装", "十二张节奏主题贴纸，装饰你的鼓垫。", 80),
        Goods(4, CargoType.Real, "练习记录本", "记录每天的练习速度和心得。", 120),
        Goods(5, CargoType.Real, "鼓棒收纳袋", "可装四副鼓棒的帆布袋。", 150),
        Goods(6, CargoType.Real, "节拍器挂件", "小巧的节拍器造型钥匙扣。", 60),
        Goods(7, CargoType.Real, "练习耳机", "轻便的头戴式耳机，适合安静练习。", 800),
        Goods(8, CargoType.Real, "防滑鼓棒胶带", "缠在鼓棒上，出汗也不打滑。", 40),
        Goods(9, CargoType.Real, "Bumo 文化衫", "印有鼓垫图案的纯棉短袖。", 400),
        Goods(10, CargoType.Real, "便携谱架", "可折叠的金属谱架，放得下练习本。", 350),
        Goods(11, CargoType.Unreal, "星空背景", "主页背景：闪烁的星空。", 100),
        Goods(12, CargoType.Unreal, "森林背景", "主页背景：安静的森林。", 150),
        Goods(13, CargoType.Unreal, "宠物：小鼓手", "会跟着节拍点头的小鼓手。", 200),
        Goods(14, CargoType.Unreal, "宠物：节拍猫", "尾巴随节拍摇摆的小猫。", 200),
        Goods(15, CargoType.Unreal, "宠物：音符龙", "喜欢十六分音符的小龙。", 300),
        Goods(16, CargoType.Unreal, "宠物：小外星人", "从节奏星球来的朋友。", 400),
        // More real goods than the store shows at once; ids 11-16 are taken by the home pictures' goods.
        Goods(17, CargoType.Real, "鼓垫清洁布", "超细纤维清洁布，擦去鼓垫上的灰尘。", 30),
        Goods(18, CargoType.Real, "节奏卡片", "四十张节奏型练习卡，随时抽一张练。", 90),
    ];

    /// <summary>
    /// Backgrounds take ids from 100 and pets from 200, so the two kinds share one table without
    /// their ids meeting as long as there are at most 100 backgrounds. Number restarts at 0 for
    /// each kind, which the unique index on Kind and Number allows.
    /// </summary>
    public static IEnumerable<HomeItem> HomeItems()
    {
        // The position in the array becomes Number, the id and the picture name, so add new names
        // at the end; one inserted earlier would shift everything after it.
        string[] bgs = ["默认背景", "海边", "星空", "森林"];
        // Runs parallel to bgs and needs an entry for each name, or the loop below throws on the
        // missing index. Null marks a background that no goods sell.
        int?[] bgCargo = [null, null, 11, 12];
        // For n = 2 this gives Id 102, Number 2, 星空, thumb/bg-2.jpg and goods 11.
        for (int n = 0; n < bgs.Length; n++)
            yield return new HomeItem { Id = 100 + n, Kind = HomeItemKind.Background, Number = n, Name = bgs[n], Img = $"thumb/bg-{n}.jpg", CargoId = bgCargo[n] };
        string[] pets = ["小布", "小圆", "小方", "小星", "小月", "小鼓手", "节拍猫", "音符龙", "小外星人"];
        // Pets 0-4 have no goods; from 5 on the goods id is 8 + n, so pet 5 maps to 13 and pet 8
        // to 16. A pet 9 would map to 17, which is a cleaning cloth, so another pet needs a
        // different mapping.
        for (int n = 0; n < pets.Length; n++)
            yield return new HomeItem { Id = 200 + n, Kind = HomeItemKind.Pet, Number = n, Name = pets[n], Img = $"thumb/pet-{n}.jpg", CargoId = n >= 5 ? 8 + n : null };
    }

    /// <summary>Type 1 game tracks, 2 practice tracks; Level 1-3 is the difficulty. The locked ones come with a pad's code.</summary>
    public static IEnumerable<Music> Music() =>
    [
        new() { Id = 1, Name = "雪人来袭", Singer = "Bumo 乐队", Bpm = 80, Type = 1, Level = 1, LevelId = 1 },
        new() { Id = 2, Name = "八分冲锋", Singer = "Bumo 乐队", Bpm = 90, Type = 1, Level = 2, LevelId = 2 },
        new() { Id = 3, Name = "附点终章", Singer = "Bumo 乐队", Bpm = 96, Type = 1, Level = 3, LevelId = 3 },
        new() { Id = 4, Name = "慢步练习曲", Singer = "节拍工作室", Bpm = 60, Type = 2, Level = 1 },
        new() { Id = 5, Name = "小小进行曲", Singer = "节拍工作室", Bpm = 100, Type = 2, Level = 1 },
        new() { Id = 6, Name = "摇滚律动", Singer = "节拍工作室", Bpm = 120, Type = 2, Level = 2 },
        new() { Id = 7, Name = "放克时间", Singer = "节拍工作室", Bpm = 96, Type = 2, Level = 2, IsNew = true },
        new() { Id = 8, Name = "极速挑战", Singer = "节拍工作室", Bpm = 140, Type = 2, Level = 3, IsNew = true },
        new() { Id = 9, Name = "晨光圆舞曲", Singer = "节拍工作室", Bpm = 72, Type = 2, Level = 1 },
        new() { Id = 10, Name = "雨滴小鼓", Singer = "鼓垫小队", Bpm = 84, Type = 2, Level = 1, IsNew = true },
        new() { Id = 11, Name = "星河行军", Singer = "鼓垫小队", Bpm = 108, Type = 2, Level = 2, Locked = true },
        new() { Id = 12, Name = "三连音山谷", Singer = "鼓垫小队", Bpm = 88, Type = 2, Level = 2, Locked = true, IsNew = true },
        new() { Id = 13, Name = "午夜放克", Singer = "Bumo 乐队", Bpm = 104, Type = 2, Level = 3, Locked = true },
        new() { Id = 14, Name = "闪电十六分", Singer = "Bumo 乐队", Bpm = 132, Type = 2, Level = 3, Locked = true, IsNew = true },
    ];

    /// <summary>
    /// Beats and Rhythm are row numbers in the app's tables, so a value outside those tables has
    /// nothing to show there. Pass marks run from 50 to 85 and do not simply rise with the id: work
    /// 4 has the lowest.
    /// </summary>
    public static IEnumerable<WorkAssignment> Works() =>
    [
        // From a first steady pulse to dotted figures and a fast single beat, each with its own mark.
        new() { Id = 1, Beats = 4, Rhythm = 1, Bpm = 60, Time = 60, PassMark = 60, Bg = "thumb/work-1.jpg" },
        new() { Id = 2, Beats = 4, Rhythm = 2, Bpm = 70, Time = 120, PassMark = 65, Bg = "thumb/work-2.jpg" },
        new() { Id = 3, Beats = 3, Rhythm = 1, Bpm = 80, Time = 120, PassMark = 70, Bg = "thumb/work-3.jpg" },
        new() { Id = 4, Beats = 2, Rhythm = 6, Bpm = 60, Time = 180, PassMark = 50, Bg = "thumb/work-4.jpg" },
        new() { Id = 5, Beats = 4, Rhythm = 5, Bpm = 72, Time = 180, PassMark = 60, Bg = "thumb/work-5.jpg" },
        new() { Id = 6, Beats = 3, Rhythm = 3, Bpm = 84, Time = 120, PassMark = 70, Bg = "thumb/work-6.jpg" },
        new() { Id = 7, Beats = 4, Rhythm = 7, Bpm = 90, Time = 180, PassMark = 75, Bg = "thumb/work-7.jpg" },
        new() { Id = 8, Beats = 1, Rhythm = 1, Bpm = 120, Time = 60, PassMark = 85, Bg = "thumb/work-8.jpg" },
    ];

    /// <summary>
    /// The third message speaks of two backgrounds and four pets, which are goods 11-16; change its
    /// wording along with them.
    /// </summary>
    public static IEnumerable<Message> Messages() =>
    [
        new() { Id = 1, Title = "欢迎来到 Bumo", Content = "连接鼓垫，打开节拍器，每天练习十分钟，节奏感会越来越稳。" },
        new() { Id = 2, Title = "作业已发布", Content = "老师为你准备了五份节奏作业，完成后可以获得额外学分。" },
        new() { Id = 3, Title = "学分商城上新", Content = "星空和森林背景、四只新宠物已经上架，快用学分兑换吧。" },
    ];

    public static IEnumerable<ContactWay> Contacts() =>
    [
        new() { Id = 1, Mobile = "400-000-0000", WeChat = "BumoPad", Email = "support@bumo.example" },
    ];

    /// <summary>Demonstration codes; a deployment loads the codes printed with its pads instead.</summary>
    public static IEnumerable<BindCode> BindCodes() =>
        Enumerable.Range(1, 10).Select(i => new BindCode { Code = $"BUMO{i:D4}" });

    /// <summary>
    /// Derives the picture path from the id, so goods 11 expects thumb/cargo-11.jpg in the media
    /// folder and a new article needs a picture named after its id.
    /// </summary>
    private static Cargo Goods(int id, CargoType type, string name, string desc, int price) =>
        new() { Id = id, Type = type, Name = name, Desc = desc, Price = price, Img = $"thumb/cargo-{id}.jpg" };
}
