/*
 * Checks that loading one face of a system font from its path gives the same bytes as cutting it
 * out of the whole file, and that unusable files give null.
 */
using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public sealed class SystemFontsTests
{
    [Fact]
    public void A_face_loaded_from_the_mapped_file_is_the_face_the_whole_file_gives_and_files_that_are_no_fonts_give_none()
    {
        // The Chinese system font the window falls back on (the test set-up installs one); a collection on Debian.
        var found = SystemFonts.FindChineseFont();
        Assert.True(found is not null, "no Chinese system font (fonts-wqy-microhei)");
        var (path, face) = found.Value;
        var whole = File.ReadAllBytes(path);
        // A file that is no collection holds a single face, so index 0 is used for it whatever
        // FindChineseFont returned.
        Assert.Equal(TrueTypeCollection.ExtractFace(whole, TrueTypeCollection.IsCollection(whole) ? face : 0), SystemFonts.LoadFace(path, face));

        var dir = Path.Combine(Path.GetTempPath(), "mirel-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var empty = Path.Combine(dir, "empty.ttf");
            File.WriteAllBytes(empty, []);
            var cut = Path.Combine(dir, "cut.ttc");
            // The first 64 bytes still start like the font but end long before its data, so
            // offsets read from them point past the end.
            File.WriteAllBytes(cut, whole.AsSpan(0, 64).ToArray());
            Assert.Null(SystemFonts.LoadFace(empty, 0));
            Assert.Null(SystemFonts.LoadFace(Path.Combine(dir, "missing.ttf"), 0));
            if (TrueTypeCollection.IsCollection(whole)) Assert.Null(SystemFonts.LoadFace(cut, face));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
