/*
 * Turns one-byte colour numbers into real colours. Pictures store a number per pixel, painters
 * pick it through the named constants, and Rgba looks it up in Colours when true colour is needed.
 * The constants and the table are tied by position alone, so they must be changed together.
 */
namespace MeadowHop.ContentGen;

// The one palette every picture is drawn from; palette.json is written from this table.
public static class P
{
    /// <summary>
    /// Lies outside the table and means no paint; Rgba has to test for it before indexing.
    /// </summary>
    public const byte Clear = 255;
    /// <summary>
    /// A colour's position is its number, so add new ones at the end: inserting one in the middle
    /// would recolour whatever uses the later numbers.
    /// </summary>
    public static readonly (string Name, uint Rgb)[] Colours =
    {
        ("outline",      0x2b1d2e), // 0
        ("white",        0xfff8e7), // 1
        ("greenDark",    0x2f6b3a), // 2
        ("green",        0x4fa34a), // 3
        ("greenLight",   0x8fd45a), // 4
        ("greenPale",    0xc8ef8a), // 5
        ("red",          0xd6304a), // 6
        ("redDark",      0x8f1f3a), // 7
        ("orange",       0xf08a2a), // 8
        ("yellow",       0xffd84a), // 9
        ("yellowPale",   0xfff1a8), // 10
        ("violetDark",   0x4a2f7f), // 11
        ("violet",       0x7a4fc2), // 12
        ("violetLight",  0xb08ae8), // 13
        ("brownDark",    0x5a3a2a), // 14
        ("brown",        0x8c5a3a), // 15
        ("brownLight",   0xc08a5a), // 16
        ("tan",          0xe6c08a), // 17
        ("skyPale",      0xd4f0fb), // 18
        ("sky",          0x9fd8f5), // 19
        ("blue",         0x5aa0e0), // 20
        ("blueDeep",     0x33528f), // 21
        ("stone",        0x6f6f8a), // 22
        ("stoneLight",   0xa8a8bc), // 23
        ("pink",         0xf59ac0), // 24
        ("magenta",      0xd05a9a), // 25
        ("hillPale",     0xb9e3b0), // 26
        ("hill",         0x86c48c), // 27
        ("antBody",      0x3d3049), // 28
        ("antShine",     0x6b5b80), // 29
        ("orangeDark",   0xc0521e), // 30
        ("teal",         0x4fd0c0), // 31
    };

    public const byte Outline = 0, White = 1, GreenDark = 2, Green = 3, GreenLight = 4, GreenPale = 5,
        Red = 6, RedDark = 7, Orange = 8, Yellow = 9, YellowPale = 10, VioletDark = 11, Violet = 12,
        VioletLight = 13, BrownDark = 14, Brown = 15, BrownLight = 16, Tan = 17, SkyPale = 18, Sky = 19,
        Blue = 20, BlueDeep = 21, Stone = 22, StoneLight = 23, Pink = 24, Magenta = 25, HillPale = 26,
        Hill = 27, AntBody = 28, AntShine = 29, OrangeDark = 30, Teal = 31;

    /// <summary>
    /// Shifts the colour up and adds full alpha: 0x2b1d2e becomes 0x2b1d2eff. Clear gives 0, fully
    /// transparent; other numbers past the table's end throw.
    /// </summary>
    public static uint Rgba(byte c) => c == Clear ? 0u : (Colours[c].Rgb << 8) | 0xff;
}
