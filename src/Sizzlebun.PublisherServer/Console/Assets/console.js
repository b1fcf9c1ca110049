// The console's pages. Everything the publisher typed reaches the page as text nodes or
// input values, never as HTML, so a game called "<script>" stays a name.
"use strict";

/**
 * The "Add" menus in priorityList offer these names, and the chosen one goes into the model
 * unchanged. A network already in the loaded configuration is listed even if it is absent here,
 * since the rows are drawn from the entry itself.
 */
const NETWORKS = ["HVIronSource", "HVPlexaAds"];
/**
 * These strings are stored as adType exactly as written. crossPromo labels all but "Video" by
 * cutting off the first six characters, so "BannerTopLeft" reads "Banner: TopLeft"; a new name
 * without that prefix would get a garbled label.
 */
const PLACEMENTS = ["BannerTopLeft", "BannerTop", "BannerTopRight", "BannerLeft", "BannerCenter", "BannerRight",
  "BannerBottomLeft", "BannerBottom", "BannerBottomRight", "Video"];
/**
 * Pairs of model key and label. entrySection uses the key both to read the entry and to build the
 * problem path, such as "default.videoPriorityPattern", so it must match the JSON name exactly.
 */
const LISTS = [
  ["bannerPriorityPattern", "Banner network"],
  ["interstitialPriorityPattern", "Interstitial networks, first asked first"],
  ["videoPriorityPattern", "Rewarded video networks, first asked first"],
];
/**
 * Read once when the script runs; api sends it with every request that is not a GET.
 */
const csrf = document.querySelector('meta[name="csrf"]')?.content ?? "";

/** An element with attributes and children (texts become text nodes). */
function el(tag, attributes, ...children) {
  const node = document.createElement(tag);
  for (const [name, value] of Object.entries(attributes ?? {})) {
    // Lets callers write conditions inline: `disabled: index === 0` leaves the attribute out when
    // false. Zero and the empty string pass, so tabindex 0 and an empty value are still set.
    if (value === false || value === null || value === undefined) continue;
    // An "on" name becomes a listener for the rest of the name, so "onclick" listens for "click".
    // No other attribute may start with "on". value and checked are set as properties, which give
    // the control's current state rather than its default.
    if (name.startsWith("on")) node.addEventListener(name.slice(2), value);
    else if (name === "value") node.value = value;
    else if (name === "checked") node.checked = value;
    else node.setAttribute(name, value === true ? "" : String(value));
  }
  // Flattening to any depth lets callers pass the result of map, or arrays inside arrays as the
  // history diff does, without spreading. Empty children are skipped, so a conditional part can
  // simply be null.
  for (const child of children.flat(Infinity)) {
    if (child === null || child === undefined || child === false) continue;
    node.append(child instanceof Node ? child : document.createTextNode(String(child)));
  }
  return node;
}

/**
 * Resolves for HTTP error answers too, so callers must look at ok or status. It rejects when the
 * network fails, when the session has ended, or when a non-empty answer is not JSON.
 */
async function api(method, path, body, headers) {
  const init = { method, headers: { ...(headers ?? {}) }, credentials: "same-origin" };
  if (method !== "GET") init.headers["X-CSRF-Token"] = csrf;
  if (body !== undefined) {
    // An uploaded File is a Blob and goes out as its raw bytes, with the content type the caller
    // passed in headers. Any other body is sent as JSON.
    if (body instanceof Blob) init.body = body;
    else {
      init.body = JSON.stringify(body);
      init.headers["Content-Type"] = "application/json";
    }
  }
  const response = await fetch(path, init);
  if (response.status === 401) {
    location.href = "/console/";
    // Assigning location does not stop the script, so the throw keeps the caller from going on
    // with an answer it cannot use.
    throw new Error("signed out");
  }
  const text = await response.text();
  // An answer without content gives a null body, because JSON.parse would throw on empty text.
  // That is why callers read error details with `body?.`.
  return { status: response.status, ok: response.ok, body: text ? JSON.parse(text) : null };
}

/**
 * Needs a statusBox already in the document. Rebuilding a page replaces that box, so a message
 * meant to last has to be set after the rebuild.
 */
function status(message, kind) {
  const box = document.getElementById("status");
  box.textContent = message;
  box.className = "status " + (kind ?? "");
}

function statusBox() {
  return el("p", { id: "status", class: "status", role: "status", "aria-live": "polite" });
}

/**
 * One counter serves all prefixes: a first text field gets "field-1" and its problem box
 * "problem-2". It is not reset on a rebuild, so new elements never share an id with the ones they
 * replace.
 */
let idCounter = 0;
const nextId = (prefix) => `${prefix}-${++idCounter}`;

// ---------- configuration ----------

const problemBoxes = new Map();
/**
 * The configuration being edited. The form's handlers change this object in place, and both the
 * previews and Save send it whole, so there is no step that gathers values from the inputs.
 */
let model = null;
let previewTimer = 0;
/**
 * One item per entry on the page, in page order, with the default last. renderConfig empties it
 * before the sections fill it again.
 */
const previews = [];

/**
 * Registers the box under the field's JSON path, which must be spelled as the server reports it,
 * for example "games[1].bundle". Registering a path again replaces the older box, as happens when
 * crossPromo redraws.
 */
function fieldProblem(path) {
  const box = el("p", { class: "problem", id: nextId("problem"), hidden: true });
  problemBoxes.set(path, box);
  return box;
}

function clearProblems() {
  for (const box of problemBoxes.values()) {
    box.hidden = true;
    box.textContent = "";
    // showProblems marks one control beside each box, so finding the first marked one is enough to
    // undo it.
    const input = box.parentElement?.querySelector("[aria-invalid]");
    if (input) input.removeAttribute("aria-invalid");
  }
  document.getElementById("summary").replaceChildren();
}

/** Shows each problem at its field: the nearest field up its JSON path, else in the summary. */
function showProblems(errors) {
  // Has to come first: the texts below are appended to what a box already holds, so problems from
  // an earlier check would otherwise pile up.
  clearProblems();
  const summary = document.getElementById("summary");
  for (const { field, problem } of errors) {
    let path = field;
    let box = problemBoxes.get(path);
    // Drops the last path step until a box is found. "games[0].platforms[1]" becomes
    // "games[0].platforms", which has a box. "(root)" has nothing to cut, so the path becomes
    // empty and the loop ends without a box.
    while (!box && path) {
      const cut = Math.max(path.lastIndexOf("."), path.lastIndexOf("["));
      path = cut > 0 ? path.slice(0, cut) : "";
      box = problemBoxes.get(path);
    }
    if (box) {
      box.hidden = false;
      // Several problems can end at the same box, for instance two items of one list, so they are
      // joined instead of the last one winning.
      box.textContent = box.textContent ? box.textContent + " " + problem : problem;
      const input = box.parentElement?.querySelector("input, select");
      if (input) input.setAttribute("aria-invalid", "true");
    }
    // Added whether or not a box was found, with the full path as the server gave it, so the
    // summary lists all the problems.
    summary.append(el("li", {}, el("code", {}, field), ": ", problem));
  }
}

/**
 * Binds one input to entry[key]: each keystroke writes straight into the model and then calls
 * changed. The input is not redrawn from the model, so normalising the value does not disturb the
 * typing.
 */
function textField(entry, key, label, path, options) {
  const id = nextId("field");
  const problem = fieldProblem(path);
  const value = options?.list ? (entry[key] ?? []).join(", ") : (entry[key] ?? "");
  const input = el("input", {
    id, type: options?.type ?? "text", value, "aria-describedby": problem.id, list: options?.datalist,
    inputmode: options?.type === "number" ? "numeric" : null, min: options?.type === "number" ? 0 : null,
    oninput: (event) => {
      // A number field stores "6" as 6, but keeps empty or unreadable text as a string; NaN would
      // turn into null in the JSON. Other text is stored as typed, except that an optional field
      // stores null when emptied.
      const text = event.target.value;
      // "Android, iOS" is stored as ["Android", "iOS"], while a blank field becomes null and not a
      // list with one empty name. An empty part between or after commas is kept, so "Android,"
      // gives two items.
      if (options?.list) entry[key] = text.trim() === "" ? null : text.split(",").map((part) => part.trim());
      else if (options?.type === "number") entry[key] = text.trim() === "" || isNaN(Number(text)) ? text : Number(text);
      else entry[key] = text === "" && options?.optional ? null : text;
      changed();
    },
  });
  return el("div", { class: "field" }, el("label", { for: id }, label), options?.hint ? el("p", { class: "hint" }, options.hint) : null, input, problem);
}

/**
 * Edits an ordered list of networks, where null means that no order is sent. The problem box and
 * heading id are made once, outside render, so the registered box and the group's label stay valid
 * through redraws.
 */
function priorityList(entry, key, label, path) {
  const problem = fieldProblem(path);
  const headingId = nextId("list");
  const box = el("div", { class: "field priorities", role: "group", "aria-labelledby": headingId });
  const render = () => {
    const list = entry[key];
    // The handlers hold this list and index from the current drawing. Each one redraws after its
    // change, so no button is left with an outdated position. Disabling "Up" on the first row and
    // "Down" on the last keeps the swaps inside the list.
    const items = (list ?? []).map((network, index) => el("li", {},
      el("span", { class: "network" }, network),
      el("button", { type: "button", disabled: index === 0, "aria-label": `Move ${network} up in ${label}`,
        onclick: () => { [list[index - 1], list[index]] = [list[index], list[index - 1]]; render(); changed(); } }, "Up"),
      el("button", { type: "button", disabled: index === list.length - 1, "aria-label": `Move ${network} down in ${label}`,
        onclick: () => { [list[index + 1], list[index]] = [list[index], list[index + 1]]; render(); changed(); } }, "Down"),
      el("button", { type: "button", "aria-label": `Remove ${network} from ${label}`,
        // Removing the last network stores null, not an empty list, which brings back the "Not
        // sent" hint.
        onclick: () => { list.splice(index, 1); if (list.length === 0) entry[key] = null; render(); changed(); } }, "Remove")));
    const selectId = nextId("add");
    const select = el("select", { id: selectId }, NETWORKS.map((n) => el("option", { value: n }, n)));
    box.replaceChildren(
      el("p", { class: "label", id: headingId }, label),
      list ? el("ol", {}, items) : el("p", { class: "hint" }, "Not sent: the game keeps its own order."),
      el("div", { class: "add" },
        el("label", { for: selectId, class: "visually-hidden" }, `Network to add to ${label}`), select,
        el("button", { type: "button", onclick: () => { entry[key] = [...(entry[key] ?? []), select.value]; render(); changed(); } },
          "Add")),
      problem);
  };
  render();
  return box;
}

/**
 * The checkbox decides whether entry.crossPromo is an object or null, and the detail fields exist
 * only while it is an object. Unticking discards what was typed; ticking again starts from the
 * blank values below.
 */
function crossPromo(entry, path) {
  const box = el("fieldset", { class: "promo" });
  const render = () => {
    const promo = entry.crossPromo;
    const toggleId = nextId("promo");
    const parts = [
      el("legend", {}, "Cross-promotion"),
      el("div", { class: "field inline" },
        el("input", { type: "checkbox", id: toggleId, checked: !!promo, onchange: (event) => {
          entry.crossPromo = event.target.checked
            ? { adType: "BannerBottom", gameName: "", gameBundle: "", gameOtherStoreId: "", isConsistent: 0,
                bannerImageName: "", videoName: "" }
            : null;
          // The detail fields are bound to the promo object read at the start of render, so a new
          // object needs a new drawing before it can be edited.
          render();
          changed();
        } }),
        el("label", { for: toggleId }, "Promote another game")),
      fieldProblem(path + ".crossPromo"),
    ];
    if (promo) {
      const kindId = nextId("kind");
      const kindProblem = fieldProblem(path + ".crossPromo.adType");
      const consistentId = nextId("consistent");
      parts.push(
        el("div", { class: "field" }, el("label", { for: kindId }, "Kind (where the promotion shows)"),
          el("select", { id: kindId, "aria-describedby": kindProblem.id, onchange: (event) => { promo.adType = event.target.value; changed(); } },
            PLACEMENTS.map((p) => el("option", { value: p, selected: p === promo.adType }, p === "Video" ? "Video" : `Banner: ${p.slice(6)}`))),
          kindProblem),
        textField(promo, "gameName", "Promoted game's name", path + ".crossPromo.gameName"),
        textField(promo, "gameBundle", "Promoted game's bundle", path + ".crossPromo.gameBundle"),
        textField(promo, "gameOtherStoreId", "Store id (other store)", path + ".crossPromo.gameOtherStoreId"),
        el("div", { class: "field inline" },
          el("input", { type: "checkbox", id: consistentId, checked: promo.isConsistent === 1,
            // Stored as the number 1 or 0, not as a boolean, matching the initial value and the
            // `=== 1` test that sets the box.
            onchange: (event) => { promo.isConsistent = event.target.checked ? 1 : 0; changed(); } }),
          el("label", { for: consistentId }, "Keep it on every screen")),
        textField(promo, "bannerImageName", "Banner (a file in the promotion images)", path + ".crossPromo.bannerImageName", { datalist: "images-list" }),
        textField(promo, "videoName", "Video (a file in the promotion videos)", path + ".crossPromo.videoName", { datalist: "videos-list" }));
    }
    box.replaceChildren(...parts);
  };
  render();
  return box;
}

/**
 * Builds the box and queues it in previews; the text arrives later from refreshPreviews. For the
 * default entry the platform menu is created but not shown, and its value is not sent.
 */
function preview(entry, isDefault) {
  const platformId = nextId("platform");
  const output = el("pre", { class: "preview", tabindex: 0, "aria-label": "Reply preview" });
  const select = el("select", { id: platformId, onchange: () => schedulePreview(0) });
  const fill = () => {
    // Read before the options are replaced, since that would lose the choice. If the chosen
    // platform is no longer in the entry, no option is marked and the browser falls back to the
    // first one.
    const current = select.value;
    select.replaceChildren(...(entry.platforms ?? []).map((p) => el("option", { value: p, selected: p === current }, p)));
  };
  const item = { entry, isDefault, output, select, fill };
  previews.push(item);
  fill();
  return el("div", { class: "preview-box" },
    el("h3", {}, "Reply preview"),
    isDefault ? el("p", { class: "hint" }, "What a game without an entry of its own gets.")
      : el("div", { class: "field" }, el("label", { for: platformId }, "Platform"), select),
    output);
}

/**
 * Asks the server for each reply in turn, one request at a time. The menus are refilled first
 * because the platforms may have been edited, so the platform sent is one the entry still has.
 */
async function refreshPreviews() {
  for (const item of previews) {
    if (!item.isDefault) item.fill();
    // The whole unsaved model goes along, so the reply reflects edits that are not yet in force. A
    // game adds its bundle, platform and domain; the default goes without them.
    const request = { config: model };
    if (!item.isDefault) {
      request.bundle = item.entry.bundle ?? "";
      request.platform = item.select.value;
      request.domain = item.entry.domain ?? "";
    }
    const answer = await api("POST", "/console/api/preview", request);
    if (answer.ok) {
      item.output.textContent = answer.body.reply;
      clearProblems();
    } else {
      item.output.textContent = "Fix the problems marked above to see the reply.";
      if (answer.body?.errors) showProblems(answer.body.errors);
    }
  }
}

function schedulePreview(delay) {
  // Restarting the timer means a burst of keystrokes leads to one refresh, 250 ms after the last
  // of them when called from changed.
  clearTimeout(previewTimer);
  previewTimer = setTimeout(refreshPreviews, delay);
}

/**
 * Every edit of the model ends here. It needs the Save button and the status box in the document,
 * so after a structural change it must run after renderConfig, which creates both afresh with Save
 * disabled.
 */
function changed() {
  document.getElementById("save").disabled = false;
  status("Unsaved changes.");
  schedulePreview(250);
}

/**
 * Builds one entry's form, with path as the prefix of all its problem boxes. The default has no
 * bundle, platforms or domain, and cannot be removed.
 */
function entrySection(entry, path, title, isDefault) {
  const headingId = nextId("entry");
  const parts = [el("h2", { id: headingId }, title)];
  if (!isDefault) {
    parts.push(
      textField(entry, "bundle", "Bundle", path + ".bundle"),
      textField(entry, "platforms", "Platforms (comma-separated, as the game sends them)", path + ".platforms", { list: true }),
      textField(entry, "domain", "Publisher word (domain)", path + ".domain"));
  }
  parts.push(textField(entry, "interstitialRateGameOver", "Interstitial spacing", path + ".interstitialRateGameOver",
    { type: "number", hint: "Seconds between interstitials, in tens (6 means 60 s)." }));
  for (const [key, label] of LISTS) parts.push(priorityList(entry, key, label, `${path}.${key}`));
  parts.push(crossPromo(entry, path));
  const more = el("details", {}, el("summary", {}, "Other settings"),
    textField(entry, "submissionMode", "Submission mode", path + ".submissionMode", { optional: true }),
    textField(entry, "forcedVideoAdTemplate", "Forced video template", path + ".forcedVideoAdTemplate", { optional: true }),
    textField(entry, "admobTestDevices", "Test devices (comma-separated)", path + ".admobTestDevices", { list: true }));
  parts.push(more, preview(entry, isDefault));
  if (!isDefault) {
    parts.push(el("button", { type: "button", class: "danger", onclick: () => {
      // Looks the entry up by identity at the time of the click. The redraw that follows is needed
      // because later games move down one index, and their problem paths contain that index.
      model.games.splice(model.games.indexOf(entry), 1);
      renderConfig();
      changed();
    } }, `Remove ${entry.bundle || "this game"}`));
  }
  return el("section", { class: "entry", "aria-labelledby": headingId }, parts);
}

function renderConfig() {
  // The old boxes and previews belong to elements about to be replaced; keeping them would send
  // problems and replies to parts no longer on the page.
  problemBoxes.clear();
  previews.length = 0;
  const app = document.getElementById("app");
  // A missing list is stored in the model, not just replaced locally, so that a game pushed by
  // "Add a game" is part of what gets saved. The default entry below is handled the same way.
  const games = (model.games ??= []);
  app.replaceChildren(
    el("div", { class: "bar" },
      el("button", { type: "button", id: "save", disabled: true, onclick: saveConfig }, "Save"),
      statusBox()),
    el("ul", { id: "summary", class: "summary", "aria-label": "Problems" }),
    ...games.map((game, index) => entrySection(game, `games[${index}]`, `Game: ${game.bundle || "(new game)"} · ${game.domain ?? ""}`, false)),
    el("button", { type: "button", onclick: () => {
      games.push({ bundle: "", platforms: ["Android"], domain: "", interstitialRateGameOver: 6, crossPromo: null });
      renderConfig();
      changed();
    } }, "Add a game"),
    entrySection(model.default ??= {}, "default", "Default (any other game)", true));
  schedulePreview(0);
}

async function saveConfig() {
  const button = document.getElementById("save");
  // Prevents a second click while the request runs. After a success it stays disabled until the
  // next edit; a refusal enables it again so the publisher can retry.
  button.disabled = true;
  const answer = await api("PUT", "/console/api/config", model);
  if (answer.ok) {
    clearProblems();
    status(`Saved: version ${answer.body.version} is in force.`, "ok");
  } else if (answer.status === 422) {
    // A 422 answer carries a list of field problems that can be shown in the form. Other failures
    // have at most one message, shown in the status line.
    showProblems(answer.body.errors);
    button.disabled = false;
    status("Not saved: fix the problems marked in the form.", "bad");
  } else {
    button.disabled = false;
    status(`Not saved: ${answer.body?.error ?? "the server answered " + answer.status}.`, "bad");
  }
}

async function configPage() {
  // Neither read depends on the other, so they run together; the form waits for both.
  const [config, promos] = await Promise.all([api("GET", "/console/api/config"), api("GET", "/console/api/promos")]);
  // The suggestion lists sit outside the "app" element, so redrawing the form leaves them in place
  // for the fields that refer to them by id.
  document.body.append(
    el("datalist", { id: "images-list" }, promos.body.images.map((f) => el("option", { value: f.name }))),
    el("datalist", { id: "videos-list" }, promos.body.videos.map((f) => el("option", { value: f.name }))));
  model = config.body;
  renderConfig();
}

// ---------- history ----------

async function historyPage() {
  // Also run again after a restore, so it builds everything first and swaps it in at the end; the
  // old list stays visible while the answer is awaited.
  const app = document.getElementById("app");
  const answer = await api("GET", "/console/api/history");
  const versions = answer.body.versions;
  const parts = [statusBox()];
  if (versions.length === 0) parts.push(el("p", {}, "No versions yet: the first save from the console starts the history."));
  for (const version of versions) {
    const headingId = nextId("version");
    const diff = el("pre", { class: "diff", tabindex: 0, "aria-label": `Changes in version ${version.id}` },
      version.diff.map((line) => {
        // The marks give same, added and removed lines equal indentation. Kinds without a tag of
        // their own fall back to a span, and the line break after each line is a separate text
        // node inside the pre.
        const mark = { added: "+ ", removed: "- ", same: "  ", gap: "" }[line.kind];
        const tag = { added: "ins", removed: "del" }[line.kind] ?? "span";
        return [el(tag, { class: line.kind }, mark + line.line), "\n"];
      }));
    parts.push(el("article", { class: "version", "aria-labelledby": headingId },
      el("h2", { id: headingId }, `Version ${version.id}`, version.inForce ? " (in force)" : ""),
      el("p", { class: "meta" }, `${version.savedAt} · ${version.who} · ${version.note} · `, el("code", {}, version.version)),
      version.diff.length ? diff : el("p", {}, "No change from the version before."),
      version.inForce ? null : el("button", { type: "button", onclick: async () => {
        const restored = await api("POST", `/console/api/history/${version.id}/restore`);
        if (restored.ok) {
          // The redraw moves the "in force" mark and creates a new status box, so the message has
          // to wait for it.
          await historyPage();
          status(`Version ${version.id} restored: ${restored.body.version} is in force.`, "ok");
        } else {
          // Field problems are joined with "; ". Without any, the join is an empty string, and
          // `||` moves on to the single error message.
          status(`Not restored: ${(restored.body?.errors ?? []).map((e) => `${e.field}: ${e.problem}`).join("; ") || restored.body?.error}`, "bad");
        }
      } }, `Restore version ${version.id}`)));
  }
  app.replaceChildren(...parts);
}

// ---------- promotion files ----------

function formatSize(bytes) {
  // Below 1 MiB the size is in KiB, so 1536 bytes read "1.5 KiB" and 1048576 read "1.0 MiB". An
  // empty file reads "0.0 KiB".
  return bytes < 1024 * 1024 ? `${(bytes / 1024).toFixed(1)} KiB` : `${(bytes / 1024 / 1024).toFixed(1)} MiB`;
}

/**
 * kind is both the folder part of the delete request and the choice of the served address. File
 * names are encoded in both, so a special character cannot change the path.
 */
function promoTable(kind, title, files) {
  const headingId = nextId("files");
  const served = kind === "images" ? "/GSrvrsControl/ADN/PromoImages/" : "/GSrvrsControl/ADN/PromoVideos/";
  const rows = files.map((file) => {
    const actions = el("td", { class: "actions" });
    // Deleting takes two clicks: ask swaps the cell's button for a question, and reset swaps it
    // back. Each refers to the other, which works because ask first runs on a click, after both
    // are defined.
    const ask = () => actions.replaceChildren(
      el("span", {}, `Delete ${file.name}?`),
      el("button", { type: "button", class: "danger", onclick: async () => {
        const answer = await api("DELETE", `/console/api/promos/${kind}/${encodeURIComponent(file.name)}`);
        // The tables are reloaded even after a failed delete, so they show what the server now
        // holds. The message comes after, in the new status box.
        await promosPage();
        status(answer.ok ? `${file.name} deleted.` : `Not deleted: ${answer.body?.error ?? answer.status}`, answer.ok ? "ok" : "bad");
      } }, "Yes, delete"),
      el("button", { type: "button", onclick: reset }, "Keep it"));
    const reset = () => actions.replaceChildren(
      el("button", { type: "button", "aria-label": `Delete ${file.name}`, onclick: ask }, "Delete"));
    reset();
    actions.dataset.label = "Actions";
    return el("tr", {},
      el("td", { "data-label": "Name" }, el("a", { href: served + encodeURIComponent(file.name) }, file.name)),
      el("td", { "data-label": "Size" }, formatSize(file.size)),
      el("td", { "data-label": "ETag" }, el("code", {}, file.etag)),
      el("td", { "data-label": "Changed" }, file.modified),
      actions);
  });
  return el("section", { "aria-labelledby": headingId },
    el("h2", { id: headingId }, title),
    files.length === 0 ? el("p", {}, "None.") : el("div", { class: "scroll" }, el("table", {},
      el("thead", {}, el("tr", {}, ["Name", "Size", "ETag", "Changed", "Actions"].map((h) => el("th", { scope: "col" }, h)))),
      el("tbody", {}, rows))));
}

async function promosPage() {
  const app = document.getElementById("app");
  const answer = await api("GET", "/console/api/promos");
  const kind = el("select", { id: "upload-kind" },
    el("option", { value: "images" }, "Banner (PNG, up to 8 MiB)"),
    el("option", { value: "videos" }, "Video (MP4, up to 64 MiB)"));
  const file = el("input", { type: "file", id: "upload-file", accept: ".png,.mp4,image/png,video/mp4", onchange: () => {
    const chosen = file.files[0];
    if (chosen) {
      // Choosing a file fills in its own name and guesses the kind: "Intro.MP4" selects videos,
      // anything without that ending selects images. Both can still be changed before the upload.
      name.value = chosen.name;
      kind.value = chosen.name.toLowerCase().endsWith(".mp4") ? "videos" : "images";
    }
  } });
  const name = el("input", { type: "text", id: "upload-name", "aria-describedby": "upload-hint" });
  const form = el("form", { class: "upload", onsubmit: async (event) => {
    // Without this the browser would submit the form itself and leave the page.
    event.preventDefault();
    const chosen = file.files[0];
    if (!chosen || !name.value) {
      status("Choose a file and a name first.", "bad");
      return;
    }
    status("Uploading…");
    // The chosen file is passed as it is, so api sends its bytes. The explicit content type
    // replaces the one fetch would take from the file.
    const saved = await api("PUT", `/console/api/promos/${kind.value}/${encodeURIComponent(name.value)}`, chosen,
      { "Content-Type": "application/octet-stream" });
    if (saved.ok) {
      // A success rebuilds the page, which empties the form and shows the new file in its table. A
      // failure skips this, so the chosen file and name remain for another try.
      await promosPage();
      status(`${saved.body.name} saved (${formatSize(saved.body.size)}); the server serves it within a second.`, "ok");
    } else {
      status(`Not saved: ${(saved.body?.errors ?? []).map((e) => e.problem).join("; ") || saved.body?.error || saved.status}`, "bad");
    }
  } },
    el("h2", {}, "Upload or replace"),
    el("div", { class: "field" }, el("label", { for: "upload-kind" }, "Kind"), kind),
    el("div", { class: "field" }, el("label", { for: "upload-file" }, "File"), file),
    el("div", { class: "field" }, el("label", { for: "upload-name" }, "Name on the server"),
      el("p", { class: "hint", id: "upload-hint" }, "Letters, digits, '.', '_' and '-'; a file of the same name is replaced."), name),
    el("button", { type: "submit" }, "Upload"));
  app.replaceChildren(statusBox(),
    promoTable("images", "Banners", answer.body.images),
    promoTable("videos", "Videos", answer.body.videos),
    form);
}

// ---------- start ----------

const pages = { config: configPage, history: historyPage, promos: promosPage };
/**
 * The page's markup names which of the three builders to run; with no match, nothing is started.
 */
const page = document.getElementById("main")?.dataset.page;
if (pages[page]) {
  // The second handler also receives the "signed out" error from api. It writes to the loading
  // element, so a failed first load is shown there instead of leaving the notice unchanged.
  pages[page]().then(() => document.getElementById("loading")?.remove(), (error) => {
    const loading = document.getElementById("loading");
    if (loading) loading.textContent = "Could not load: " + error.message;
  });
}
