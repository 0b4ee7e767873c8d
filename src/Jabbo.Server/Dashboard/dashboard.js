// Draws the events-per-day chart from the numbers the server wrote into the page.
(function () {
  "use strict";
  var canvas = document.getElementById("events-chart");
  var data = document.getElementById("events-per-day");
  if (!canvas || !data) return;
  var days = JSON.parse(data.textContent);
  var max = days.reduce(function (m, d) { return Math.max(m, d.count); }, 0);
  var scale = niceCeiling(max);

  // Drawn at the size it is shown, so the labels keep their size on a narrow screen; again when that size changes.
  draw();
  window.addEventListener("resize", draw);

  function draw() {
    var ratio = window.devicePixelRatio || 1;
    var w = canvas.clientWidth, h = canvas.clientHeight;
    canvas.width = Math.round(w * ratio);
    canvas.height = Math.round(h * ratio);
    var ctx = canvas.getContext("2d");
    ctx.setTransform(ratio, 0, 0, ratio, 0, 0);
    var left = 56, right = 12, top = 16, bottom = 40;

    ctx.fillStyle = "#ffffff";
    ctx.fillRect(0, 0, w, h);
    ctx.font = "12px sans-serif";
    ctx.strokeStyle = "#e4e0d8";
    ctx.fillStyle = "#1b2a4a";
    ctx.textAlign = "right";
    ctx.textBaseline = "middle";
    // Grid lines at whole numbers only.
    var lines = [4, 5, 2, 1].filter(function (n) { return scale % n === 0; })[0];
    for (var i = 0; i <= lines; i++) {
      var y = top + (h - top - bottom) * (1 - i / lines);
      ctx.beginPath();
      ctx.moveTo(left, y);
      ctx.lineTo(w - right, y);
      ctx.stroke();
      ctx.fillText(String(scale * i / lines), left - 8, y);
    }

    var slot = (w - left - right) / Math.max(days.length, 1);
    // Dates counted back from today, as far apart as their width needs.
    var labelWidth = ctx.measureText("00-00").width + 10;
    var every = [1, 2, 5, 10, 15, 30].filter(function (n) { return n * slot >= labelWidth; })[0] || days.length;
    ctx.textAlign = "center";
    ctx.textBaseline = "top";
    days.forEach(function (d, i) {
      var barHeight = scale === 0 ? 0 : (h - top - bottom) * d.count / scale;
      var x = left + i * slot;
      ctx.fillStyle = "#b4441f";
      ctx.fillRect(x + slot * 0.15, h - bottom - barHeight, slot * 0.7, barHeight);
      if ((days.length - 1 - i) % every === 0) {
        ctx.fillStyle = "#1b2a4a";
        ctx.fillText(d.day.slice(5), x + slot / 2, h - bottom + 8);
      }
    });
    canvas.dataset.drawn = String(days.length);
  }

  // The axis top: the smallest 1, 2 or 5 times a power of ten at or above the highest day.
  function niceCeiling(value) {
    if (value <= 0) return 4;
    var power = Math.pow(10, Math.floor(Math.log10(value)));
    var steps = [1, 2, 5, 10];
    for (var s = 0; s < steps.length; s++) if (steps[s] * power >= value) return steps[s] * power;
    return 10 * power;
  }
})();
