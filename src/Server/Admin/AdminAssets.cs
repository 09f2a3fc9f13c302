/*
 * Holds the stylesheet and script that AdminConsole serves as text at /admin/admin.css and
 * /admin/admin.js. The console's content policy refuses inline styles and scripts, so looks and
 * behaviour for its pages have to live in these two strings. They are tied to the pages by class
 * names and element ids, which must be changed on both sides together.
 */
namespace TidalCatch.Server.Admin;

/// <summary>The console's style and its one small script (served from /admin, nothing loaded from elsewhere).</summary>
public static class AdminAssets
{
    /// <summary>
    /// The classes after .state are the request states themselves, since the console writes a
    /// request's state straight into the class attribute; a new state needs its colour here. The
    /// plain .bad and .good rules colour text and outrank the general button rule, so the later
    /// button.good, button.bad rule is what keeps those labels white.
    /// </summary>
    public const string Style = """
* { box-sizing: border-box; }
body { margin: 0; font-family: "DejaVu Sans", Verdana, sans-serif; font-size: 14px; color: #1d2a3a; background: #eef3f8; }
header { display: flex; justify-content: space-between; align-items: center; padding: 10px 20px; background: #1d56a8; color: #fff; }
header a.brand { color: #fff; font-weight: bold; text-decoration: none; font-size: 17px; }
header .logout span { margin-right: 10px; }
main { padding: 16px 20px 40px; }
h1 { font-size: 20px; margin: 4px 0 12px; } h2 { font-size: 16px; margin: 22px 0 8px; }
button, a.button { font: inherit; padding: 6px 14px; border-radius: 6px; border: 1px solid #1d56a8; background: #2f7fe8; color: #fff; cursor: pointer; text-decoration: none; }
button.good { background: #2a9d4a; border-color: #1e7a37; } button.bad { background: #d0342c; border-color: #a52620; }
button:disabled { opacity: .5; cursor: default; }
.totals { display: flex; flex-wrap: wrap; gap: 10px; margin-bottom: 14px; }
.totals div { background: #fff; border: 1px solid #c9d6e6; border-radius: 8px; padding: 8px 14px; min-width: 150px; }
.totals span { display: block; color: #5a6a85; font-size: 12px; } .totals strong { font-size: 18px; }
.filters { display: flex; flex-wrap: wrap; gap: 12px; align-items: center; margin-bottom: 12px; }
table { border-collapse: collapse; width: 100%; background: #fff; border: 1px solid #c9d6e6; }
th, td { padding: 6px 8px; border-bottom: 1px solid #e1e8f0; text-align: left; vertical-align: top; }
th { background: #f4f7fb; font-size: 12px; color: #5a6a85; }
td.num { text-align: right; font-variant-numeric: tabular-nums; }
tr.flagged { background: #fff4e0; } td.signals { color: #a65a00; font-weight: bold; }
.state { padding: 1px 8px; border-radius: 10px; font-size: 12px; font-weight: bold; background: #dde6f0; }
.state.pending { background: #ffe7a8; } .state.approved { background: #cfe8ff; } .state.rejected { background: #ffd0cc; } .state.paid { background: #c9f0d2; }
.over { color: #d0342c; font-weight: bold; font-size: 12px; }
.facts { display: grid; grid-template-columns: repeat(auto-fill, minmax(260px, 1fr)); gap: 6px 16px; background: #fff; border: 1px solid #c9d6e6; border-radius: 8px; padding: 10px 14px; }
.facts dt { color: #5a6a85; font-size: 12px; } .facts dd { margin: 0; font-weight: bold; overflow-wrap: anywhere; }
#signals li.signal { color: #a65a00; font-weight: bold; }
.actions { display: flex; gap: 12px; margin-top: 14px; align-items: center; }
.actions input { padding: 6px; width: 280px; }
.card { display: flex; flex-direction: column; gap: 10px; max-width: 320px; background: #fff; padding: 18px; border: 1px solid #c9d6e6; border-radius: 8px; }
.card input { display: block; width: 100%; padding: 6px; margin-top: 4px; }
.bad { color: #d0342c; } .good { color: #1e7a37; }
button.good, button.bad { color: #fff; }
.paging { margin-top: 10px; } .empty { color: #5a6a85; text-align: center; }
""";

    /// <summary>
    /// Runs from the end of the body, when the elements it looks up already exist, and tests for
    /// each because a page may have the filters, the reject form or neither. A changed filter
    /// submits a form that has no offset field, so the list starts again at its first page. The
    /// first update() call disables the reject button on load; Decide checks the reason again on
    /// the server.
    /// </summary>
    public const string Script = """
(function () {
  'use strict';
  // The filters apply as soon as one is chosen.
  var filters = document.getElementById('filters');
  if (filters) {
    filters.querySelectorAll('select').forEach(function (s) {
      s.addEventListener('change', function () { filters.submit(); });
    });
  }
  // A rejection needs its reason before it can be sent.
  var reason = document.getElementById('rejectReason'), reject = document.getElementById('reject');
  if (reason && reject) {
    var update = function () { reject.disabled = reason.value.trim().length === 0; };
    reason.addEventListener('input', update);
    update();
  }
})();
""";
}
