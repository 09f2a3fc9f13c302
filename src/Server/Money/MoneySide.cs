using TidalCatch.Rules;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Money;

/// <summary>The money side of one server process: the ledger's rules, the operator's mail and console, on the game's routes.</summary>
public sealed class MoneySide(GameWorld world, MoneyDesk desk, CashOutMail mail, Admin.AdminConsole console)
{
    public MoneyDesk Desk => desk;

    public static MoneySide Create(GameWorld world, ILoggerFactory logging)
    {
        var log = logging.CreateLogger("TidalCatch.Server.Money");
        var desk = new MoneyDesk(world.Options, (ILedgerStore)world.Store, MoneyTables.Shipped, new SharedRandom(world.Options.Seed), world.Clock, world.Rewards,
            async () => (await world.Store.WinnersAsync()).Money);
        var console = new Admin.AdminConsole(desk, new Admin.FraudSignals(desk.Ledger, desk.Tables), world.Clock, log);
        return new MoneySide(world, desk, new CashOutMail(world.Options.Money, log), console);
    }

    internal void Map(Routes routes)
    {
        MoneyEndpoints.Map(routes, world, desk, mail);
        console.Map(routes);
        routes.Get("/html/request", async c =>
        {
            // The page's read is a database read like any other request: the address's budget holds it too.
            try
            {
                world.Limits.Take(Budget.Address, Limits.AddressOf(c));
            }
            catch (TooManyRequests over)
            {
                await Program.TooMany(c, over);
                return;
            }
            await Redemption.RedemptionEndpoints.Status(c, desk);
        });
    }

    /// <summary>The address a request came from, as logins and cash-outs keep it.</summary>
    public static string Address(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        return ip is null ? "" : (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }
}
