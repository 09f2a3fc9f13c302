namespace TidalCatch.Server.Redemption;

/// <summary>
/// The redemption page. The game opens it with "#/redeem/" and the request as Base64 of the UTF-8
/// text "account=…&amp;dollars=…&amp;coins=…&amp;id=…&amp;tier=…&amp;amount=…&amp;email=…", the
/// Base64 percent-encoded for the fragment and "%", "&amp;", "=" escaped inside the values. Every
/// value is shown through textContent, never as markup.
/// </summary>
public static class RedemptionPage
{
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
  <p id="lead" class="lead">Check your request, then confirm it.</p>
  <dl id="request" class="request" hidden>
    <div><dt>Account</dt><dd id="account"></dd></div>
    <div><dt>Tier</dt><dd id="tier"></dd></div>
    <div><dt>Amount</dt><dd id="amount" class="amount"></dd></div>
    <div><dt>E-mail</dt><dd id="email"></dd></div>
    <div id="balanceRow"><dt>Balance</dt><dd id="balance"></dd></div>
  </dl>
  <label id="emailEntry" class="entry" hidden>Your e-mail address
    <input id="emailInput" type="email" maxlength="254" autocomplete="email">
  </label>
  <button id="confirm" class="confirm" type="button" hidden>CONFIRM</button>
  <p id="status" class="status" role="status"></p>
</main>
<script src="redeem.js"></script>
</body>
</html>
""";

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

    public const string Script = """
(function () {
  'use strict';
  var prefix = '#/redeem/';
  function $(id) { return document.getElementById(id); }
  function show(id, text) { $(id).textContent = text; }
  function status(text, good) { var s = $('status'); s.textContent = text; s.className = 'status ' + (good ? 'good' : 'bad'); }

  // Base64 (standard, or the URL-safe form of older games) -> bytes -> UTF-8 text -> fields.
  function decode(hash) {
    if (hash.indexOf(prefix) !== 0) return null;
    var b64 = decodeURIComponent(hash.slice(prefix.length)).replace(/-/g, '+').replace(/_/g, '/');
    var binary = atob(b64);
    var bytes = new Uint8Array(binary.length);
    for (var i = 0; i < binary.length; i++) bytes[i] = binary.charCodeAt(i);
    var text = new TextDecoder('utf-8', { fatal: true }).decode(bytes);
    var fields = Object.create(null);
    text.split('&').forEach(function (pair) {
      var eq = pair.indexOf('=');
      if (eq > 0) fields[pair.slice(0, eq)] = decodeURIComponent(pair.slice(eq + 1));
    });
    return fields;
  }

  function validEmail(e) {
    var at = e.indexOf('@');
    if (e.length < 5 || e.length > 254 || at < 1 || at !== e.lastIndexOf('@')) return false;
    var domain = e.slice(at + 1), dot = domain.indexOf('.');
    return dot > 0 && domain.charAt(domain.length - 1) !== '.' && !/[\s<>",;\\]/.test(e);
  }

  var fields;
  try { fields = decode(location.hash); } catch (e) { fields = null; }
  if (!fields || !fields.id || !fields.account || !fields.tier || !fields.amount) {
    show('lead', 'This link holds no redemption request. Open it again from the game.');
    return;
  }
  show('account', fields.account);
  show('tier', fields.tier);
  show('amount', '$' + fields.amount);
  if (fields.dollars) show('balance', '$' + fields.dollars); else $('balanceRow').hidden = true;
  var email = fields.email || '';
  show('email', email);
  if (!email) { $('emailEntry').hidden = false; $('email').textContent = '—'; }
  $('request').hidden = false;
  var button = $('confirm');
  button.hidden = false;

  button.addEventListener('click', function () {
    var address = email || $('emailInput').value.trim();
    if (!validEmail(address)) { status('Please enter a valid e-mail address.', false); return; }
    button.disabled = true;
    status('Sending…', true);
    var body = new URLSearchParams({ id: fields.id, account: fields.account, tier: fields.tier, amount: fields.amount, email: address });
    fetch('redeem', { method: 'POST', body: body, credentials: 'same-origin' })
      .then(function (r) { return r.json(); })
      .then(function (reply) {
        if (reply.code === '200') {
          show('email', address);
          $('emailEntry').hidden = true;
          button.hidden = true;
          status('Confirmed. Your request is stored and will be reviewed.', true);
        } else {
          button.disabled = false;
          status('Not confirmed: ' + (reply.msg || 'the server refused the request'), false);
        }
      })
      .catch(function () { button.disabled = false; status('The server did not answer. Please try again.', false); });
  });
})();
""";
}
