using System.Diagnostics;
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Tests.StoreServices;

namespace WrenchRunner.Tests;

/// <summary>
/// The entry point of this assembly when a test starts it as a separate process, so that the end of a
/// process (killed, not closed) can be part of a test. Not used by the test runner.
/// </summary>
internal static class ChildProcessEntry
{
    /// <summary>
    /// "buy-and-die DIR STAGE": buys a 5,000 cash pack and kills this process at STAGE (counted: the
    /// purchase is counted pending; paid: the money was added, nothing saved; saved: a save holding the
    /// payout was written, the purchase not let go yet). "pay-out DIR": a whole run; prints the money
    /// and whether anything is left pending.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length < 2) return 2;
        using var run = new StoreWorld(args[1]);
        run.StartStore();
        switch (args[0])
        {
            case "buy-and-die" when args.Length == 3:
                BuyAndDie(run, args[2]);
                return 3;
            case "pay-out":
                run.LoadData();
                run.StepSeconds(5f);
                string pending = Prefs.HasKey("IAP_3") ? Prefs.GetInt("IAP_3").ToString(CultureInfo.InvariantCulture) : "none";
                Console.Out.Write(string.Format(CultureInfo.InvariantCulture, "money={0} pending={1}", run.Money, pending));
                return 0;
            default:
                return 2;
        }
    }

    private static void BuyAndDie(StoreWorld run, string stage)
    {
        if (stage != "counted") run.LoadData();
        float money = run.Money;
        int written = run.Save.LastWrittenSave;
        run.Buy(StoreWorld.Cash5000);
        for (int frame = 0; frame < 600; frame++)
        {
            bool counted = Prefs.HasKey("IAP_3");
            bool reached = stage switch
            {
                "counted" => counted,
                "paid" => run.Money > money,
                "saved" => counted && run.Save.LastWrittenSave > written,
                _ => false,
            };
            if (reached)
            {
                Console.Out.WriteLine("killed at " + stage);
                Console.Out.Flush();
                Process.GetCurrentProcess().Kill();
            }
            run.Step();
        }
    }
}
