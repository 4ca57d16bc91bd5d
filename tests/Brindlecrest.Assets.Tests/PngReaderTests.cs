/*
 * Tries PngReader on a committed picture, first intact and then with one kind of damage at a time,
 * made on a fresh copy in memory.
 */
namespace Brindlecrest.Assets.Tests;

public class PngReaderTests
{
    private static byte[] Sample() => File.ReadAllBytes(Path.Combine(AssetFolder.Root, "UI", "badge.png"));

    [Fact]
    public void ReadsARealPicture()
    {
        var png = PngReader.Read(Sample());
        Assert.Equal((48, 48, 6), (png.Width, png.Height, png.ColorType));
    }

    public static TheoryData<string> Damages => ["signature", "checksum", "truncated"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void RejectsDamagedFiles(string damage)
    {
        var bytes = Sample();
        switch (damage)
        {
            case "signature": bytes[1] = (byte)'X'; break;
            // Offset 40 is the last type byte of the chunk after the header chunk, which fills
            // offsets 8 to 32, so the stored checksum no longer matches.
            case "checksum": bytes[40] ^= 0x55; break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
        }
        Assert.Throws<InvalidDataException>(() => PngReader.Read(bytes));
    }
}
