/*
 * Holds the page's markup, stylesheet and script as three constant strings, which
 * RedemptionEndpoints.Map serves under /html/. They are separate because the policy sent with them
 * allows scripts and styles from the server's own origin only, so inline ones would be blocked.
 * Once loaded, the script takes the ticket from the link's fragment, asks the server for the
 * request it names, fills the empty elements of the markup and then reveals them. The strings are
 * tied together by element ids and class names that the compiler does not check, so a rename in
 * one has to be made in the others.
 */
namespace TidalCatch.Server.Redemption;

/// <summary>
/// The redemption page. The game opens it with "#/redeem/" and the request's ticket (its id, a
/// dot and the server's signature of the id); the page shows what the server holds for that
/// request (tier, amount, state, the operator's reason, the balance), never what the link says.
/// Every value is shown through textContent, never as markup.
/// </summary>
public static class RedemptionPage
{
    /// <summary>
    /// The script tag comes last in the body because the script runs at once and looks elements up
    /// by id; placed earlier, it would find none. The list starts hidden so that its empty rows are
    /// not seen before a reply arrives, and the reason row has its own hidden flag, cleared only
    /// when there is a reason. The stylesheet and script links are relative, so they resolve under
    /// the page's own /html/ path.
    /// </summary>
    public const string Html = """
<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<meta name="referrer" content="no-referrer">
<title>Tidal Catch · Redemption</title>
<link rel="stylesheet" href="redeem.css">
</head>
<body>
<main class="panel">
  <h1 class="header">Redemption</h1>
  <p id="lead" class="lead">Your cash-out request, as the game server holds it.</p>
  <dl id="request" class="request" hidden>
    <div><dt>Account</dt><dd id="account"></dd></div>
    <div><dt>Tier</dt><dd id="tier"></dd></div>
    <div><dt>Amount</dt><dd id="amount" class="amount"></dd></div>
    <div><dt>E-mail</dt><dd id="email"></dd></div>
    <div><dt>State</dt><dd id="state"></dd></div>
    <div id="reasonRow" hidden><dt>Reason</dt><dd id="reason"></dd></div>
    <div><dt>Made</dt><dd id="created"></dd></div>
    <div id="balanceRow"><dt>Balance</dt><dd id="balance"></dd></div>
  </dl>
  <p id="status" class="status" role="status"></p>
</main>
<script src="redeem.js"></script>
</body>
</html>
""";


    /// <summary>
    /// The [hidden] rule needs its !important: ".request div" sets display: flex, which would
    /// otherwise override the browser's own hiding and show the reason row with no reason in it.
    /// </summary>
    public const string Style = """
* { box-sizing: border-box; }
[hidden] { display: none !important; }
body { margin: 0; min-height: 100vh; display: flex; align-items: center; justify-content: center;
  font-family: "DejaVu Sans", Verdana, sans-serif; background: linear-gradient(#8fd8ff, #2f7fe8 60%, #1d56a8); color: #4a3423; }
.panel { width: min(92vw, 520px); background: linear-gradient(#fff7e6, #ffe9c2); border: 6px solid #e0a050;
  border-radius: 28px; padding: 0 28px 24px; box-shadow: 0 10px 0 #a86a2a, 0 18px 30px rgba(20, 30, 60, .35); text-align: center; }
.header { margin: -4px -10px 12px; padding: 14px 0 16px; color: #fff; font-size: 34px; letter-spacing: 1px;
  background: linear-gradient(#5bb8ff, #2f7fe8); border: 4px solid #1d56a8; border-top: none; border-radius: 0 0 22px 22px;
  text-shadow: 0 2px 0 #1d56a8, 2px 0 0 #1d56a8, -2px 0 0 #1d56a8, 0 -2px 0 #1d56a8; }
.lead { margin: 8px 0 16px; color: #5a6a85; font-size: 17px; }
.request { margin: 0 0 18px; padding: 10px 18px; background: #fde2b0; border: 3px solid #e8b878; border-radius: 18px; text-align: left; }
.request div { display: flex; justify-content: space-between; gap: 16px; padding: 8px 0; border-bottom: 2px dashed #e8b878; }
.request div:last-child { border-bottom: none; }
.request dt { margin: 0; color: #5a6a85; font-weight: bold; }
.request dd { margin: 0; font-weight: bold; overflow-wrap: anywhere; text-align: right; }
.amount { color: #1e8a48; font-size: 26px; }
.entry { display: block; margin: 0 0 16px; color: #5a6a85; font-weight: bold; text-align: left; }
.entry input { display: block; width: 100%; margin-top: 6px; padding: 10px 12px; font-size: 18px; border: 3px solid #e8b878; border-radius: 14px; }
.confirm { width: 70%; padding: 14px 0; font-size: 26px; font-weight: bold; color: #fff; cursor: pointer;
  background: linear-gradient(#7fe86a, #3cb043); border: 4px solid #2a7a2e; border-radius: 22px; box-shadow: 0 6px 0 #2a7a2e;
  text-shadow: 0 2px 0 #2a7a2e; }
.confirm:disabled { filter: grayscale(1); cursor: default; }
.status { min-height: 1.4em; margin: 16px 0 0; font-weight: bold; }
.status.good { color: #1e8a48; }
.status.bad { color: #d0342c; }
""";

    /// <summary>
    /// The ticket must be 32 lowercase hex digits, a dot and 32 more, matching the dot at index 32
    /// that Status expects; a malformed escape such as "%zz" makes decoding throw, leaves the
    /// ticket empty and ends in the same message. Success is read from the reply's "code" text,
    /// since Status reports an unknown request there and not in the HTTP status. Money is in cents:
    /// 1250 shows as "$12.50", a "gift" amount adds " gift card", and 1500 "gem" shows as "1,500
    /// diamonds". The list is revealed last, so an error while filling it shows the status message
    /// and no partial request.
    /// </summary>
    public const string Script = """
(function () {
  'use strict';
  var prefix = '#/redeem/';
  function $(id) { return document.getElementById(id); }
  function show(id, text) { $(id).textContent = text; }
  function status(text, good) { var s = $('status'); s.textContent = text; s.className = 'status ' + (good ? 'good' : 'bad'); }
  function cents(n) { return (n / 100).toFixed(2); }
  function amount(currency, n) {
    if (currency === 'gem') return n.toLocaleString('en-US') + ' diamonds';
    return '$' + cents(n) + (currency === 'gift' ? ' gift card' : '');
  }
  var states = { pending: 'Waiting for review', approved: 'Approved: it will be paid', rejected: 'Rejected', paid: 'Paid' };

  // The link names the request by its ticket; everything shown comes from the server.
  var hash = location.hash, ticket = '';
  try { ticket = hash.indexOf(prefix) === 0 ? decodeURIComponent(hash.slice(prefix.length)) : ''; } catch (e) { ticket = ''; }
  if (!/^[0-9a-f]{32}\.[0-9a-f]{32}$/.test(ticket)) {
    show('lead', 'This link names no cash-out request of this server. Open it again from the game.');
    return;
  }
  fetch('request?t=' + encodeURIComponent(ticket), { credentials: 'omit', cache: 'no-store' })
    .then(function (r) { return r.json(); })
    .then(function (reply) {
      if (reply.code !== '200') { show('lead', 'The server knows no such request.'); return; }
      var d = reply.data;
      show('account', d.account);
      show('tier', d.tier);
      show('amount', amount(d.currency, d.amount));
      show('email', d.email);
      show('state', states[d.state] || d.state);
      $('state').className = 'state-' + d.state;
      if (d.reason) { show('reason', d.reason); $('reasonRow').hidden = false; }
      show('created', d.created);
      show('balance', '$' + cents(d.balance));
      $('request').hidden = false;
    })
    .catch(function () { status('The server did not answer. Please try again.', false); });
})();
""";

}
