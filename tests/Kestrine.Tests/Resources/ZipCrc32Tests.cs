/*
 * Checks two CRC-32 routines against the standard check value for "123456789", then against each
 * other on a larger buffer.
 */
namespace Kestrine.Tests.Resources;

public class ZipCrc32Tests
{
    [Fact]
    public void Native_and_table_checksums_agree_with_the_zip_check_value_and_each_other()
    {
        Assert.Equal(0xCBF43926u, ZipCrc32.Update(0, "123456789"u8));
        Assert.Equal(0xCBF43926u, ZipCrc32.UpdateManaged(0, "123456789"u8));

        var data = ThreadDownloadTests.RandomBytes(100_003, 9);
        uint whole = ZipCrc32.Update(0, data);
        // The first call's result seeds the second, so splitting at 2048 must not change the
        // checksum.
        uint pieces = ZipCrc32.Update(ZipCrc32.Update(0, data.AsSpan(0, 2048)), data.AsSpan(2048));
        Assert.Equal(ZipCrc32.UpdateManaged(0, data), whole);
        Assert.Equal(whole, pieces);
    }
}
