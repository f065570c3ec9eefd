/*
 * Feeds the settings store 3000 damaged versions of a valid file and checks that it opens, accepts
 * a write and reads it back each time. Mutate picks one of seven kinds of damage from a seeded
 * generator. Each round empties the folder, writes the damaged bytes under the real file name and
 * opens a new store on them.
 */
using System.Text;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public sealed class SettingsFuzzTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mh-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Byte flips, cuts, splices, huge numbers, deep nesting and invalid UTF-8 of a real settings file.</summary>
    private static byte[] Mutate(byte[] good, Random rnd)
    {
        var b = new List<byte>(good);
        switch (rnd.Next(7))
        {
            case 0:
                // The limit is drawn again on each pass, so between one and four bytes are
                // overwritten, some perhaps with the value they had.
                for (int i = 0; i < 1 + rnd.Next(4); i++) b[rnd.Next(b.Count)] = (byte)rnd.Next(256);
                break;
            case 1:
                // One byte is dropped, then the rest is cut to a random length, possibly zero.
                b.RemoveRange(rnd.Next(b.Count), b.Count - rnd.Next(b.Count) > 0 ? 1 : 0);
                return b.Take(rnd.Next(good.Length)).ToArray();
            case 2:
                // Turns the stored 3 into a number of up to 400 nines, far beyond what an int can
                // hold.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("3", new string('9', 1 + rnd.Next(400))));
            case 3:
                return Encoding.UTF8.GetBytes(new string('[', 1 + rnd.Next(5000)) + new string(']', rnd.Next(5000)));
            case 4:
                // 0xC3 must be followed by a continuation byte, which 0x28 is not, and 0xFF and
                // 0xFE do not occur in UTF-8.
                b.InsertRange(rnd.Next(b.Count), new byte[] { 0xC3, 0x28, 0xFF, 0xFE });
                break;
            case 5:
                // The label changes but the value does not, so a number may now stand under
                // "string".
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"int\"", rnd.Next(2) == 0 ? "\"float\"" : "\"string\""));
            default:
                var s = Encoding.UTF8.GetString(good);
                int at = rnd.Next(s.Length);
                // The two cut points are independent, so the middle of the text is either lost or
                // repeated.
                return Encoding.UTF8.GetBytes(s[..at] + s[rnd.Next(s.Length)..]);
        }
        return b.ToArray();
    }

    [Fact]
    public void Thousands_of_mutated_settings_files_never_crash_the_store_and_leave_it_usable()
    {
        Directory.CreateDirectory(dir);
        var seed = new SettingsStore(new Log(), dir);
        seed.SetInt("lives", 3);
        seed.SetInt("level", 2);
        seed.SetFloat("musicVolume", 0.5f);
        seed.SetString("language", "ru_RU");
        var good = seed.Serialize();
        // A fixed seed repeats the same mutations, so a failure can be reproduced.
        var rnd = new Random(1234);
        var path = Path.Combine(dir, SettingsStore.FileName);
        for (int i = 0; i < 3000; i++)
        {
            // Copies set aside in earlier rounds must go too, or Assert.Single below would find
            // more than one.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            var bad = Mutate(good, rnd);
            File.WriteAllBytes(path, bad);
            var store = new SettingsStore(new Log(), dir);
            // Either the file was read as a whole, or it was set aside untouched and the store is empty.
            if (store.Count == 0 && !File.Exists(path))
                Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.broken-*"))));
            store.SetInt("lives", 1);
            Assert.True(store.Flush());
            Assert.Equal(1, new SettingsStore(new Log(), dir).GetInt("lives"));
        }
    }
}
