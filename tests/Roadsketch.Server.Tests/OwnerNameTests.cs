/*
 * Gives CheckWorkers.OwnerName the same machine and process id with two Guids differing only in
 * their last digit, once with an 82-character machine name, so that cutting a name to 80 must keep
 * them apart.
 */
using Roadsketch.Server;
using Xunit;

namespace Roadsketch.Server.Tests;

public class OwnerNameTests
{
    [Theory]
    [InlineData("a", 7)]
    [InlineData("a-machine-name-long-enough-to-fill-any-column-we-would-ever-cut-a-name-to-and-more", 123456)]
    public void Two_instances_on_one_machine_never_share_a_name(string machine, int processId)
    {
        string first = CheckWorkers.OwnerName(machine, processId, Guid.Parse("00000000-0000-0000-0000-000000000001"));
        string second = CheckWorkers.OwnerName(machine, processId, Guid.Parse("00000000-0000-0000-0000-000000000002"));
        Assert.NotEqual(first, second);
        Assert.InRange(first.Length, 1, 80);
    }
}
