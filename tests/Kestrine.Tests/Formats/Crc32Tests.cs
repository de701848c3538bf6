/*
 * Checks the two checksum routines against a known value and against each other, on short and long
 * input.
 */
using Kestrine.Formats;

namespace Kestrine.Tests.Formats;

public class Crc32Tests
{
    [Fact]
    public void NativeAndTableChecksumsAgreeWithTheZipCheckValueAndEachOther()
    {
        Assert.Equal(0xCBF43926u, Crc32.Update(0, "123456789"u8));
        Assert.Equal(0xCBF43926u, Crc32.UpdateManaged(0, "123456789"u8));

        var data = TestBytes.Random(100_003, 9);
        uint whole = Crc32.Update(0, data);
        // Passing the result for the first 2048 bytes as the start value must continue the sum as
        // one call would.
        uint pieces = Crc32.Update(Crc32.Update(0, data.AsSpan(0, 2048)), data.AsSpan(2048));
        Assert.Equal(Crc32.UpdateManaged(0, data), whole);
        Assert.Equal(whole, pieces);
    }
}
