"use strict";
// Shows the run as the timer sends it: a "state" message replaces everything, a "tick" only the running times.
(() => {
  const $ = (id) => document.getElementById(id);
  let colours = null;

  // A missing value clears the text, and an empty colour removes the inline style, so a colour
  // from an earlier message does not linger.
  function setText(element, shown) {
    element.textContent = shown ? shown.text : "";
    element.style.color = shown && shown.colour ? shown.colour : "";
  }

  // Keeps the first seven characters and appends the alpha digits: "#102030ff" with "cc" gives
  // "#102030cc", 80% opaque. A missing or shorter colour gives "", which clears the inline
  // background.
  function translucent(colour, alpha) {
    return colour && colour.length >= 7 ? colour.slice(0, 7) + alpha : "";
  }

  function showTimes(message) {
    setText($("runTime"), message.runTime);
    setText($("segmentTime"), message.segmentTime);
  }

  function showState(state) {
    colours = state.colours;
    $("title").textContent = state.title;
    $("subtitle").textContent = state.subtitle;
    $("subtitle").style.color = colours.secondary;
    document.querySelector("header").style.background = translucent(colours.panel, "cc");
    const rows = $("rows");
    rows.replaceChildren(...state.rows.map((row) => {
      const item = document.createElement("li");
      item.style.background = translucent(row.current ? colours.currentRow : colours.row, "cc");
      if (row.current) item.className = "current";
      const cell = (cls, text) => {
        const span = document.createElement("span");
        span.className = cls;
        span.textContent = text;
        item.append(span);
        return span;
      };
      cell("name", row.name);
      // The cell is added even without a star, so every row has the same four spans in the same
      // order.
      const gold = cell("gold", row.gold ? "\u2605" : "");
      gold.style.color = colours.gold;
      setText(cell("delta", ""), row.delta);
      cell("split", row.split);
      return item;
    }));
    const panels = $("panels");
    panels.style.background = translucent(colours.panel, "cc");
    // Each panel yields a pair that flatMap flattens, so dt and dd elements alternate as direct
    // children.
    panels.replaceChildren(...state.panels.flatMap((panel) => {
      const label = document.createElement("dt");
      label.textContent = panel.label;
      label.style.color = colours.secondary;
      const value = document.createElement("dd");
      setText(value, panel.value);
      return [label, value];
    }));
    $("messageText").textContent = state.message;
    setText($("result"), state.result);
    document.body.dataset.phase = state.phase;
    // A state message carries both running times too, so they change together with the rows.
    showTimes(state);
  }

  // A failed attempt also fires close, so retries continue until one succeeds; each needs a new
  // socket because a closed one cannot reopen.
  function connect() {
    const socket = new WebSocket(`ws://${location.host}/live`);
    socket.onmessage = (event) => {
      const message = JSON.parse(event.data);
      if (message.type === "state") showState(message);
      else if (message.type === "tick") showTimes(message);
    };
    // The timer may be restarted or its overlay switched off and on: try again every two seconds.
    socket.onclose = () => setTimeout(connect, 2000);
  }

  connect();
})();
