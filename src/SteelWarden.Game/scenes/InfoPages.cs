/*
 * Holds the how-to-play text in three languages as parallel arrays, where the same index means the
 * same page in each. InfoScene hands the arrays to its Img component together with the tutorial
 * pictures, and Img.Next runs on each press of the next button. Page order and count therefore
 * have to agree across the three arrays and the pictures. The rules quoted here, such as keys,
 * prices and numbers of tools, are plain text that does not follow the game's settings, so a
 * change to a rule has to be repeated by hand in each language.
 */
namespace SteelWarden.Game;

/// <summary>The information screen's page texts, one per picture of <see cref="MenuArt.TutorialPictures"/>: the goal and
/// how to walk, look and act; the way out; the robot, running and crouching; hiding, money and the two modes.</summary>
public static class InfoPages
{
    /// <summary>
    /// Four elements, one per page: a plus sign joins pieces of the same page and a comma ends it,
    /// so swapping one for the other changes the page count and shifts the later pages against
    /// their pictures. A double line break leaves an empty line between paragraphs, while a single
    /// one keeps the list of controls together. Added text has to fit InfoScene.PageTextSize at
    /// PageFontSize. The readonly keyword protects the reference and not the elements, so writing
    /// to an element would change the text for later readers too.
    /// </summary>
    public static readonly string[] English =
    {
        "You are shut in a house with a robot. To escape you need four tools: a wrench, a fuel can, a grey key and a crowbar. Each lies in one of three places.\n\n" +
        "Walk: W A S D or the arrow keys (or the joystick at the bottom left).\n" +
        "Look around: move the mouse (or drag on the right half of the screen).\n" +
        "Act: E (or the hand button) when the dot in the middle turns into a ring: open a door, pick up a tool.\n" +
        "Drop: G. You carry one tool at a time.",
        "Repair the generator in the garage with the wrench. Then bring the fuel can, press E and keep looking at the generator while the fuel bar fills. When it runs, the lock falls from the door to the hall corridor.\n\n" +
        "Pry both plank barricades off with the crowbar. Then the grey key opens the exit door.\n\n" +
        "Pause: Escape (or the button at the top right).",
        "The robot walks its rounds through the house and looks ahead of it. If it sees you, it chases you, goes where it saw you last and searches there. Get out of its sight: behind a wall, round a corner, through a door.\n\n" +
        "Run: hold Shift (or the run button) while walking forward. Running uses up your stamina, the bar at the top left.\n" +
        "Crouch and stand up: C (or the figure button).\n\n" +
        "If the robot catches you, it kills you.",
        "Hide in a wardrobe: step inside and shut both its doors with E. With a door open the robot finds you. It may wait outside and leave, or break in.\n\n" +
        "After your first death you may buy one more life for 40 coins. Escaping pays money: more on harder settings.\n\n" +
        "Money buys two modes in the menu. Darkness: fog fills the house and you see only what is close. Impossible: the robot is faster and sees wider; an escape pays 200.",
    };

    /// <summary>
    /// Matches English page by page and paragraph by paragraph, so an edit to one belongs at the
    /// same index in the other: the generator repair, for example, is at index 1 in both. Key names
    /// such as Shift and Escape stay untranslated because they name what is printed on the
    /// keyboard. The font has to supply the letters і, ї and є, which the Russian text does not
    /// use.
    /// </summary>
    public static readonly string[] Ukrainian =
    {
        "Вас замкнули в будинку з роботом. Щоб утекти, потрібні чотири інструменти: гайковий ключ, каністра з пальним, сірий ключ і лом. Кожен лежить в одному з трьох місць.\n\n" +
        "Ходити: W A S D або стрілки (чи джойстик унизу ліворуч).\n" +
        "Роззиратися: рухайте мишею (чи ведіть пальцем по правій половині екрана).\n" +
        "Діяти: E (чи кнопка з рукою), коли крапка посередині стає кільцем: відчинити двері, підняти інструмент.\n" +
        "Покласти: G. Нести можна лише один інструмент.",
        "Полагодьте генератор у гаражі гайковим ключем. Потім принесіть каністру, натисніть E і дивіться на генератор, поки заповнюється смуга пального. Коли він запрацює, замок спаде з дверей до коридору передпокою.\n\n" +
        "Зірвіть ломом обидві барикади з дощок. Тоді сірий ключ відчинить вихідні двері.\n\n" +
        "Пауза: Escape (чи кнопка вгорі праворуч).",
        "Робот обходить будинок і дивиться перед собою. Якщо він вас побачить, то женеться за вами, іде туди, де бачив вас востаннє, і шукає там. Зникніть з його очей: за стіну, за ріг, за двері.\n\n" +
        "Бігти: тримайте Shift (чи кнопку бігу), ідучи вперед. Біг витрачає витривалість, смугу вгорі ліворуч.\n" +
        "Пригнутися і встати: C (чи кнопка з фігуркою).\n\n" +
        "Якщо робот упіймає вас, він уб'є.",
        "Сховайтеся в шафі: зайдіть усередину і зачиніть обидві дверцята клавішею E. Коли дверцята відчинені, робот вас знайде. Він може почекати й піти, а може вламатися.\n\n" +
        "Після першої смерті можна купити ще одне життя за 40 монет. Втеча приносить гроші: більше на складніших налаштуваннях.\n\n" +
        "У меню за гроші є два режими. Темрява: будинок заповнює туман, і видно лише те, що близько. Неможливий: робот швидший і бачить ширше; втеча приносить 200.",
    };

    /// <summary>
    /// Follows the same four pages. The amounts are repeated here too: 40 coins for the extra life
    /// and 200 for an escape in the harder mode, both at index 3, so a new price means editing that
    /// element in all three arrays. Line lengths differ between languages, so a page that fits in
    /// English still has to be checked here against the same text box.
    /// </summary>
    public static readonly string[] Russian =
    {
        "Вас заперли в доме с роботом. Чтобы сбежать, нужны четыре инструмента: гаечный ключ, канистра с топливом, серый ключ и лом. Каждый лежит в одном из трёх мест.\n\n" +
        "Ходить: W A S D или стрелки (или джойстик внизу слева).\n" +
        "Осматриваться: двигайте мышью (или ведите пальцем по правой половине экрана).\n" +
        "Действовать: E (или кнопка с рукой), когда точка в середине становится кольцом: открыть дверь, поднять инструмент.\n" +
        "Положить: G. Нести можно только один инструмент.",
        "Почините генератор в гараже гаечным ключом. Потом принесите канистру, нажмите E и смотрите на генератор, пока заполняется полоса топлива. Когда он заработает, замок упадёт с двери в коридор прихожей.\n\n" +
        "Сорвите ломом обе баррикады из досок. Тогда серый ключ откроет выходную дверь.\n\n" +
        "Пауза: Escape (или кнопка вверху справа).",
        "Робот обходит дом и смотрит перед собой. Если он вас увидит, то погонится за вами, пойдёт туда, где видел вас в последний раз, и будет искать там. Уйдите из его поля зрения: за стену, за угол, за дверь.\n\n" +
        "Бежать: держите Shift (или кнопку бега), идя вперёд. Бег тратит выносливость, полосу вверху слева.\n" +
        "Пригнуться и встать: C (или кнопка с фигуркой).\n\n" +
        "Если робот поймает вас, он убьёт.",
        "Спрячьтесь в шкафу: войдите внутрь и закройте обе дверцы клавишей E. Если дверца открыта, робот вас найдёт. Он может подождать и уйти, а может вломиться.\n\n" +
        "После первой смерти можно купить ещё одну жизнь за 40 монет. Побег приносит деньги: больше на сложных настройках.\n\n" +
        "В меню за деньги есть два режима. Темнота: дом заполняет туман, и видно только то, что рядом. Невозможный: робот быстрее и видит шире; побег приносит 200.",
    };
}
