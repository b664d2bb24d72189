namespace Roadsketch.Tools;

/// <summary>
/// The `table` verb: prints the README's table of the levels. Level 1 is kept by hand; the rest come from the
/// plans, with the car of each level's place and its fuel spacing worked out from the game's own tables now.
/// </summary>
internal static class TableVerb
{
    public static void Run(TextWriter stdout)
    {
        stdout.WriteLine("| level | scene | name | length | the car of its place | fuel cans every | what it teaches |");
        stdout.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        stdout.WriteLine($"| 1 | 03 | Rolling Hills | 430 | jeep, {FuelSpacing.Power(1)} | (placed by hand) | drawing the road over gentle hills, two gaps and a step; fuel cans, coins, checkpoints and five bombs to miss |");
        foreach (var plan in LevelPlans.All)
        {
            int steps = FuelSpacing.FuelSteps(plan.Level);
            string fuel = steps > 0 ? $", fuel -{steps * 10} %" : "";
            stdout.WriteLine($"| {plan.Level} | {plan.BuildIndex:00} | {plan.Name} | {plan.Length} | jeep, {FuelSpacing.Power(plan.Level)}{fuel} | " +
                             $"{FuelSpacing.Of(plan.Level)} | {plan.Teaches} |");
        }
    }
}
