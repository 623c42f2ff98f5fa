namespace SteelWarden.Game;

/// <summary>The information screen's page texts, one per picture of <see cref="MenuArt.TutorialPictures"/>.</summary>
public static class InfoPages
{
    public static readonly string[] English =
    {
        "You are shut in a house with a robot. To escape you need four tools: a wrench, a fuel can, a grey key and a crowbar. Each lies in one of three places. You carry one tool at a time: the hand button (E) picks it up, the drop button (G) puts it down.",
        "Repair the generator with the wrench, then fill it from the fuel can: keep looking at it while the fuel bar fills. Pry both plank barricades off with the crowbar. When the generator runs and both barricades are gone, the grey key opens the exit door.",
        "The robot walks its rounds through the house and looks around. If it sees you, it chases you, goes where it saw you last and searches. Run when you must (Shift), but your stamina runs out. Crouch (C) to get under low things. If it catches you, it kills you.",
        "Hide in a wardrobe and shut its doors. The robot may wait outside and leave, or break in. After your first death you may buy one more life for 40 money. Escaping pays money: more on harder settings and in Impossible mode.",
    };

    public static readonly string[] Ukrainian =
    {
        "Вас замкнули в будинку з роботом. Щоб утекти, потрібні чотири інструменти: гайковий ключ, каністра з пальним, сірий ключ і лом. Кожен лежить в одному з трьох місць. Нести можна лише один інструмент: кнопка з рукою (E) піднімає його, кнопка скидання (G) кладе.",
        "Полагодьте генератор гайковим ключем, потім заправте його з каністри: не відводьте погляду, поки заповнюється смуга пального. Зірвіть ломом обидві барикади з дощок. Коли генератор працює і барикад немає, сірий ключ відчиняє вихідні двері.",
        "Робот обходить будинок і роззирається. Якщо він вас побачить, то женеться за вами, іде туди, де бачив вас востаннє, і шукає. Біжіть, коли треба (Shift), але витривалість закінчується. Пригніться (C), щоб пролізти під низькими речами. Якщо робот упіймає вас, він уб'є.",
        "Сховайтеся в шафі й зачиніть дверцята. Робот може почекати й піти, а може вламатися. Після першої смерті можна купити ще одне життя за 40 монет. Втеча приносить гроші: більше на складніших налаштуваннях і в неможливому режимі.",
    };

    public static readonly string[] Russian =
    {
        "Вас заперли в доме с роботом. Чтобы сбежать, нужны четыре инструмента: гаечный ключ, канистра с топливом, серый ключ и лом. Каждый лежит в одном из трёх мест. Нести можно только один инструмент: кнопка с рукой (E) поднимает его, кнопка сброса (G) кладёт.",
        "Почините генератор гаечным ключом, затем заправьте его из канистры: не отводите взгляд, пока заполняется полоса топлива. Сорвите ломом обе баррикады из досок. Когда генератор работает и баррикад больше нет, серый ключ открывает выходную дверь.",
        "Робот обходит дом и оглядывается. Если он вас увидит, то погонится за вами, пойдёт туда, где видел вас в последний раз, и будет искать. Бегите, когда нужно (Shift), но выносливость кончается. Пригнитесь (C), чтобы пролезть под низкими вещами. Если робот поймает вас, он убьёт.",
        "Спрячьтесь в шкафу и закройте дверцы. Робот может подождать и уйти, а может вломиться. После первой смерти можно купить ещё одну жизнь за 40 монет. Побег приносит деньги: больше на сложных настройках и в невозможном режиме.",
    };
}
