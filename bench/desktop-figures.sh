#!/usr/bin/env bash
# The desktop figures beside a bare SDL3 window (bench/BareWindow) measured in the same run:
# start-up to the first shown frame, resident memory after start, idle CPU, and a long drag of a
# 60-game list (longest unpumped stretch, resident memory after it and after a second drag).
#
#   xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" bench/desktop-figures.sh [RUNS] [DRAG_SECONDS]
#
# APP=path/to/Quillrun.Desktop measures a given build instead of building one; R2R=0 measures a
# plain Release build instead of the ReadyToRun publish. SECTIONS picks what runs (by default
# "startup idle timing drag"); "filesize" gives the first frame with an empty and a 13 MB user.dat;
# "stalls" alternates RUNS drags of the app and of the bare window
# showing full-width bands (BANDS, by default 540x960 as the app's window) under the same drag, and
# gives each one's longest unpumped stretch. "keys" measures key to pixels while a run is timed
# (PRESSES presses, 100 by default) and "peer" the CPU of a run at hundredths with 200 segments and
# 100 icons, each beside the hand-written peer (bench/TimerPeer) in the same run. Needs xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
drag_seconds=${2:-60}
idle_seconds=${IDLE_SECONDS:-20}
out=${OUT:-$(mktemp -d)}
log() { echo "$*" >&2; }

build() {
    log "building into $out"
    dotnet build -c Release -v q -nologo bench/BareWindow -o "$out/bare" >&2
    dotnet build -c Release -v q -nologo bench/TimerPeer -o "$out/peer" >&2
    dotnet build -c Release -v q -nologo bench/Quillrun.Benchmarks -o "$out/bench" >&2
    if [ -n "${APP:-}" ]; then return; fi
    if [ "${R2R:-1}" = 1 ]; then
        dotnet publish -c Release -v q -nologo src/Quillrun.Desktop -r linux-x64 --self-contained false -o "$out/app" >&2
    else
        dotnet build -c Release -v q -nologo src/Quillrun.Desktop -o "$out/app" >&2
    fi
    APP="$out/app/Quillrun.Desktop"
}

# A data directory holding a 60-game list, so the app starts on the list ("timer": on the first
# category's timing screen, 40 segments with records).
seed() {
    export XDG_DATA_HOME="$out/data" XDG_RUNTIME_DIR="${XDG_RUNTIME_DIR:-$out}"
    rm -rf "$out/data"
    dotnet "$out/bench/Quillrun.Benchmarks.dll" seed "$out/data/Quillrun/Quillrun" 60 "$@"
}

# Starts a program with its stderr in $out/err, sets $pid and waits for its start-up line.
start() {
    : >"$out/err"
    "$@" 2>"$out/err" &
    pid=$!
    for _ in $(seq 200); do
        grep -q "first frame shown after" "$out/err" && return
        sleep 0.05
    done
    log "no start-up line from $*"; cat "$out/err" >&2; return 1
}

stop() { kill -TERM "$pid"; wait "$pid" || true; }
first_frame_ms() { grep -o "first frame shown after [0-9]*" "$out/err" | grep -o "[0-9]*$"; }
rss_mb() { awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$pid/status"; }
# CPU time of each thread of the process in nanoseconds, a "thread time" line each.
cpu_ns() { for task in /proc/"$pid"/task/*; do echo "${task##*/} $(cut -d' ' -f1 "$task/schedstat" 2>/dev/null || echo 0)"; done; }

# Median, minimum and maximum of the numbers on stdin: "median (min–max)".
spread() { sort -g | awk '{ v[NR] = $1 } END { m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%g (%g–%g)", m, v[1], v[NR] }'; }

startup() {
    log "start-up, $runs runs each"
    : >"$out/bare-ms"; : >"$out/app-ms"; : >"$out/bare-rss"; : >"$out/app-rss"
    for _ in $(seq "$runs"); do
        start "$out/bare/BareWindow" wait 0; first_frame_ms >>"$out/bare-ms"; sleep 1; rss_mb >>"$out/bare-rss"; echo >>"$out/bare-rss"; stop
        start "$APP"; first_frame_ms >>"$out/app-ms"; sleep 1; rss_mb >>"$out/app-rss"; echo >>"$out/app-rss"; stop
    done
    echo "first frame shown, ms: app $(spread <"$out/app-ms"), bare window $(spread <"$out/bare-ms")"
    echo "resident memory 1 s after the first frame, MB: app $(spread <"$out/app-rss"), bare window $(spread <"$out/bare-rss")"
}

# Percent of a core over $idle_seconds, after five seconds to settle (the runtime's start-up threads
# end meanwhile); a thread that ends within the span would take its time with it. With $press set,
# that key is pressed in the window first (Space starts the timer).
idle_percent() {
    start "$@"
    sleep 5
    if [ -n "${press:-}" ]; then xdotool key --window "$(xdotool search --name "${name:-^Quillrun\$}" | head -1)" "$press"; sleep 1; fi
    cpu_ns >"$out/cpu-before"; sleep "$idle_seconds"; cpu_ns >"$out/cpu-after"
    stop
    awk -v s="$idle_seconds" 'NR == FNR { before[$1] = $2; next } { sum += $2 - before[$1] } END { printf "%.3f", sum / (s * 1e7) }' \
        "$out/cpu-before" "$out/cpu-after"
}

# The 40-segment timing screen, $runs times, each beside the bare window waiting and ticking at
# 60 Hz and showing the timer's two changed areas at 10 Hz in the same round: Ready with nothing changing, then a run started with Space and timed at
# tenths and at hundredths (the stored setting). CPU as in idle_percent, and from the host's quit
# line the frames drawn and their present times (the longest unpumped stretch is the worst age a
# press's stamp can have).
quit_line() { grep -o "quit after.*" "$out/data/Quillrun/Quillrun/quillrun.log"; }
# "median p95 max" of one step of the quit line, in ms.
step_ms() { quit_line | grep -o "$1 median [0-9.]*, p95 [0-9.]*, max [0-9.]*" | grep -o "[0-9.]*" | paste -sd' '; }
timing() {
    log "timing screen, $runs rounds of 5 x ${idle_seconds} s"
    : >"$out/t-ready" ; : >"$out/t-ready-frames"; : >"$out/t-bare-wait"; : >"$out/t-bare-tick"; : >"$out/t-bare-shown"; : >"$out/t-bare-present"
    # The areas the 540x960 window's timer panel sends at each change: the run time and the segment time.
    local areas="352,740,170,81 445,849,80,39"
    for p in 1 2; do : >"$out/t-cpu-$p"; : >"$out/t-present-$p"; : >"$out/t-render-$p"; : >"$out/t-frames-$p"; done
    for round in $(seq "$runs"); do
        seed timer 1
        idle_percent "$APP" >>"$out/t-ready"; echo >>"$out/t-ready"
        quit_line | grep -o "^quit after [0-9]*" | grep -o "[0-9]*$" >>"$out/t-ready-frames"
        for p in 1 2; do
            seed timer "$p"
            press=space idle_percent "$APP" >>"$out/t-cpu-$p"; echo >>"$out/t-cpu-$p"
            log "round $round, precision $p: $(quit_line)"
            step_ms present | cut -d' ' -f1 >>"$out/t-present-$p"
            step_ms render | cut -d' ' -f1 >>"$out/t-render-$p"
            quit_line | grep -o "^quit after [0-9]*" | grep -o "[0-9]*$" >>"$out/t-frames-$p"
        done
        idle_percent "$out/bare/BareWindow" wait 0 >>"$out/t-bare-wait"; echo >>"$out/t-bare-wait"
        idle_percent "$out/bare/BareWindow" tick 0 >>"$out/t-bare-tick"; echo >>"$out/t-bare-tick"
        # shellcheck disable=SC2086
        idle_percent "$out/bare/BareWindow" present 0 $areas >>"$out/t-bare-shown"; echo >>"$out/t-bare-shown"
        grep -o "present median [0-9.]*" "$out/err" | grep -o "[0-9.]*$" >>"$out/t-bare-present"
    done
    echo "timing screen Ready, % of a core: app $(spread <"$out/t-ready"), frames drawn in all $(spread <"$out/t-ready-frames")"
    for p in 1 2; do
        echo "running timer at precision $p, % of a core: app $(spread <"$out/t-cpu-$p"); frames $(spread <"$out/t-frames-$p")," \
            "median render $(spread <"$out/t-render-$p") ms, median present $(spread <"$out/t-present-$p") ms"
    done
    echo "bare window, % of a core: waiting $(spread <"$out/t-bare-wait"), ticking at 60 Hz $(spread <"$out/t-bare-tick")," \
        "showing the timer's areas at 10 Hz $(spread <"$out/t-bare-shown"), its median present $(spread <"$out/t-bare-present") ms"
    seed
}

# Key to pixels while a run is timed at tenths: the press through XTest, then the segment time's
# area read back until it changes (bench/Quillrun.Benchmarks/KeyToPixels.cs), in the app and in the
# peer, each started with Space first; 200 segments, so that every press is a split.
key_run() {
    local name=$1; shift
    start "$@"; sleep 3
    local window; window=$(xdotool search --name "$name" | head -1)
    xdotool windowfocus --sync "$window" key space; sleep 0.5
    dotnet "$out/bench/Quillrun.Benchmarks.dll" keypixels "$window" 445,849,80,39 "${PRESSES:-100}"
    stop
}
keys() {
    log "key to pixels, ${PRESSES:-100} presses each"
    seed timer 1 200
    echo "app: $(key_run '^Quillrun$' "$APP")"
    echo "peer: $(key_run '^timer peer$' "$out/peer/TimerPeer" 200 1)"
    seed
}

# A run timed at hundredths with 200 segments and 100 icons, % of a core over $idle_seconds, beside the peer.
peer() {
    log "running at hundredths, 200 segments, 100 icons, $runs rounds"
    : >"$out/p-app"; : >"$out/p-peer"
    for _ in $(seq "$runs"); do
        seed timer 2 200 100
        press=space idle_percent "$APP" >>"$out/p-app"; echo >>"$out/p-app"
        name='^timer peer$' press=space idle_percent "$out/peer/TimerPeer" 200 2 >>"$out/p-peer"; echo >>"$out/p-peer"
    done
    echo "running at hundredths, 200 segments, 100 icons, % of a core: app $(spread <"$out/p-app"), peer $(spread <"$out/p-peer")"
    seed
}

idle() {
    log "idle CPU, ${idle_seconds} s each"
    echo "idle CPU, % of a core: app $(idle_percent "$APP"), bare window waiting for events $(idle_percent "$out/bare/BareWindow" wait 0)," \
        "bare window ticking at 60 Hz $(idle_percent "$out/bare/BareWindow" tick 0)"
}

# Holds the button on the list and moves 300 pixels up and down at 125 moves a second (in the
# window named $2, by default the app's).
drag_for() {
    local seconds=$1 window x y top moves=()
    window=$(xdotool search --name "${2:-^Quillrun$}" | head -1)
    eval "$(xdotool getwindowgeometry --shell "$window")"
    x=$((X + WIDTH / 2)); top=$((Y + HEIGHT / 2 - 150))
    for ((i = 0; i < seconds * 125; i++)); do
        y=$((top + (i % 50 < 25 ? i % 25 : 25 - i % 25) * 12))
        moves+=(mousemove "$x" "$y" sleep 0.008)
    done
    xdotool mousemove "$x" "$top" mousedown 1 "${moves[@]}" mouseup 1
}

drag() {
    log "drag, 2 x $drag_seconds s"
    start "$out/bare/BareWindow" wait 0; sleep 1; local bare; bare=$(rss_mb); stop
    start "$APP"; sleep 1
    local first second; drag_for "$drag_seconds"; first=$(rss_mb); drag_for "$drag_seconds"; second=$(rss_mb)
    stop
    echo "resident memory after a ${drag_seconds} s drag, MB: app $first, after a second one $second; bare window $bare"
    echo "drag: $(grep -o "quit after.*" "$out/data/Quillrun/Quillrun/quillrun.log")"
}

# The app's longest stretch without pumping in a drag, beside the bare window's showing as much.
stalls() {
    local bands=${BANDS:-540x960} seconds=${STALL_SECONDS:-20}
    log "stalls, $runs x $seconds s each"
    : >"$out/app-stall"; : >"$out/bare-stall"
    for _ in $(seq "$runs"); do
        start "$APP"; sleep 1; drag_for "$seconds"; stop
        grep -o "quit after.*" "$out/data/Quillrun/Quillrun/quillrun.log" | tail -1 | tee -a "$out/app-lines" >&2
        grep -o "at most [0-9.]*" "$out/data/Quillrun/Quillrun/quillrun.log" | tail -1 | grep -o "[0-9.]*$" >>"$out/app-stall"
        start "$out/bare/BareWindow" bands "$bands" $((seconds + 2)); sleep 1; drag_for "$seconds" '^bare SDL3 window$'; wait "$pid" || true
        grep -o "quit after.*" "$out/err" | tee -a "$out/bare-lines" >&2
        grep -o "at most [0-9.]*" "$out/err" | grep -o "[0-9.]*$" >>"$out/bare-stall"
    done
    echo "longest unpumped stretch in a ${seconds} s drag, ms: app $(spread <"$out/app-stall"), bare window showing $bands in bands $(spread <"$out/bare-stall")"
}

# First frame shown with an empty user.dat and with one of 13 MB (50 games x 20 categories x 50
# segments, 520 icons), alternating, each from a data directory of its own seeded once.
filesize() {
    log "start-up by file size, $runs runs each"
    for mb in 0 13; do
        mkdir -p "$out/size-$mb"
        dotnet "$out/bench/Quillrun.Benchmarks.dll" seed "$out/size-$mb/Quillrun/Quillrun" size "$mb"
        : >"$out/size-$mb-ms"
    done
    for _ in $(seq "$runs"); do
        for mb in 0 13; do
            XDG_DATA_HOME="$out/size-$mb" start "$APP"; first_frame_ms >>"$out/size-$mb-ms"; sleep 1; stop
        done
    done
    echo "first frame shown, ms: empty user.dat $(spread <"$out/size-0-ms"), 13 MB $(spread <"$out/size-13-ms")"
}

build
seed
for section in ${SECTIONS:-startup idle timing drag}; do "$section"; done
