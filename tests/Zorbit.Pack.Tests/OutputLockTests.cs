/*
 * Checks how OutputLock and packing work together on one output folder: no lock file remains
 * there, a pack blocks while the lock is held, and the lock's path depends on the folder meant
 * rather than on its spelling. The waiting test takes the lock itself, standing in for a first
 * pack, and starts a real pack on another thread.
 */
namespace Zorbit.Pack.Tests;

/// <summary>Packs into one output wait for each other through a lock that leaves nothing in the output.</summary>
public sealed class OutputLockTests : PackTest
{
    [Theory]
    [InlineData(PackPlatform.Android)]
    [InlineData(PackPlatform.Windows)]
    public void A_pack_leaves_no_lock_file_in_its_output(PackPlatform platform)
    {
        FullProduct.Write(Product);

        Product.Pack(platform);
        Product.Pack(platform);

        string[] left = Directory.GetFiles(Product.Out()).Select(Path.GetFileName).ToArray()!;
        Assert.DoesNotContain(left, static f => f!.EndsWith(".lock", StringComparison.Ordinal));
        // Finding the pack's own record proves the listing looked at a folder that was written, so
        // the missing lock file means something.
        Assert.Contains(".zorbit-pack.json", left);
    }

    [Fact]
    public async Task A_second_pack_into_the_same_output_waits_for_the_first()
    {
        FullProduct.Write(Product);
        Task<PackResult> second;
        using (OutputLock.Acquire(Product.Out()))
        {
            second = Task.Run(() => Product.Pack());
            // A blocked pack lets the 500 ms delay finish first; if the pack's task comes back
            // instead, it didn't wait.
            Task first = await Task.WhenAny(second, Task.Delay(TimeSpan.FromMilliseconds(500)));
            Assert.False(first == second, "The pack wrote the output while another held its lock.");
        }

        // Leaving the using block released the lock. The time limit turns a pack that never
        // resumes into a failure instead of a hang.
        PackResult packed = await second.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.NotEmpty(packed.Built);
    }

    [Fact]
    public void One_folder_however_written_has_one_lock_and_two_folders_two()
    {
        string folder = Product.Out();

        Assert.Equal(OutputLock.PathFor(folder), OutputLock.PathFor(folder + Path.DirectorySeparatorChar));
        Assert.Equal(OutputLock.PathFor(folder), OutputLock.PathFor(Path.Combine(folder, "sub", "..")));
        Assert.NotEqual(OutputLock.PathFor(folder), OutputLock.PathFor(Product.Out("other")));
        // The lock's path may not even begin with the folder's text, so a sibling such as
        // "out.lock" beside "out" would fail too.
        Assert.False(OutputLock.PathFor(folder).StartsWith(folder, StringComparison.Ordinal));
    }
}
