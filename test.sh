#!/usr/bin/env bash
# Sets up what the tests need, builds, runs every test project in Debug and in Release and a short windowed
# run of the program, and ends with one line: "N passed, N failed".
set -u
cd "$(dirname "$0")"
root=$(pwd)
out="$root/test-results"
rm -rf "$out" && mkdir -p "$out"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
fc-list 2>/dev/null | grep -q DejaVuSans || need+=(fonts-dejavu-core)
fc-list 2>/dev/null | grep -qi DroidSansFallback || need+=(fonts-droid-fallback)
command -v zbarimg >/dev/null 2>&1 || need+=(zbar-tools)
command -v bsdiff >/dev/null 2>&1 || need+=(bsdiff)
# the stock Lua and its LPeg: what the script fuzz targets' answers are checked against
command -v lua5.4 >/dev/null 2>&1 || need+=(lua5.4)
ls /usr/lib/*/lua/5.4/lpeg.so >/dev/null 2>&1 || need+=(lua-lpeg)
# the scripts' call gate is a small C library built with the game (without a compiler it is gated in Lua, slower)
command -v cc >/dev/null 2>&1 || need+=(gcc)
# keys typed into the running program's window (the console run, the hero's walk test)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# pictures of the running program's window (the real-input play-through's creator)
command -v xwd >/dev/null 2>&1 || need+=(x11-apps)
# the pixels of those pictures: ImageMagick's convert reads the window dumps (its Debian package's own, whatever else
# of that name the PATH holds)
[ -x /usr/bin/convert ] || need+=(imagemagick)
# the curl downloader loads libcurl by name (Debian 13 and later call the package libcurl4t64)
if ! ldconfig -p 2>/dev/null | grep -q 'libcurl\.so\.4 '; then
  if apt-cache show libcurl4t64 >/dev/null 2>&1; then need+=(libcurl4t64); else need+=(libcurl4); fi
fi
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  if [ "$(id -u)" = 0 ]; then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >"$out/apt.log" 2>&1 \
      || echo "warning: could not install ${need[*]} (see $out/apt.log)"
  else
    (sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >"$out/apt.log" 2>&1 \
      || echo "warning: could not install ${need[*]} (see $out/apt.log)"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

passed=0
failed=0

# every test runs in both configurations: Debug, and Release, which run.sh ships
configs=(Debug Release)
# one restore, then both configurations build side by side (each has its own output folders)
if ! dotnet restore Client.slnx -nologo -v q >"$out/restore.log" 2>&1; then
  grep -E "error|Error" "$out/restore.log" | sort -u | head -40
  echo "restore failed"
  echo "0 passed, 1 failed"
  exit 1
fi
for config in "${configs[@]}"; do
  dotnet build Client.slnx -c "$config" --no-restore -nologo -v q >"$out/build-$config.log" 2>&1 &
  eval "build_pid_$config=$!"
done
for config in "${configs[@]}"; do
  pid_var="build_pid_$config"
  if ! wait "${!pid_var}"; then
    grep -E "error|Error" "$out/build-$config.log" | sort -u | head -40
    echo "build failed ($config)"
    echo "0 passed, 1 failed"
    exit 1
  fi
done

# a virtual display for the tests and the run that need a window
# a loaded machine can take more than a second to start a server; its socket says it is ready
wait_display() {
  local i
  for i in $(seq 1 100); do
    [ -e "/tmp/.X11-unix/X$1" ] && return 0
    sleep 0.1
  done
}
xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  for n in $(seq 90 120); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
      xvfb_pid=$!
      export DISPLAY=":$n"
      wait_display "$n"
      break
    fi
  done
fi
# and one display for each test stream, so that keys a test sends to its window never land in another stream's
stream_displays=()
stream_xvfb=()
if command -v Xvfb >/dev/null 2>&1; then
  n=121
  while [ ${#stream_displays[@]} -lt 3 ] && [ $n -lt 200 ]; do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb-$n.log" 2>&1 &
      stream_xvfb+=($!)
      stream_displays+=(":$n")
    fi
    n=$((n + 1))
  done
  for d in "${stream_displays[@]}"; do wait_display "${d#:}"; done
fi
while [ ${#stream_displays[@]} -lt 3 ]; do stream_displays+=("${DISPLAY:-}"); done
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; [ ${#stream_xvfb[@]} -gt 0 ] && kill "${stream_xvfb[@]}" 2>/dev/null' EXIT

# Each test project runs its tests one at a time (the engine keeps one world per process), so the projects run
# side by side: the two large game suites each on their own, the others one after another beside them. Every
# stream has its own temporary folder and display.
run_tests() {
  local config=$1 proj=$2 display=$3 name
  name=$(basename "$proj" .csproj)
  local log="$out/$name.$config.log" start=$SECONDS
  mkdir -p "$out/tmp/$name.$config"
  DISPLAY="$display" TMPDIR="$out/tmp/$name.$config" dotnet test "$proj" -c "$config" --no-build -nologo \
      --logger "trx;LogFileName=$name.$config.trx" --results-directory "$out" >"$log" 2>&1
  echo $((SECONDS - start)) >"$log.took"
}
# the window play-through's fight photo, kept with the results (the README's docs/fight.png is committed and left as
# it is: a test run changes no tracked file)
export PLAYTHROUGH_FIGHT_SHOT="$out/fight.png"
test_projects=(tests/*.Tests/*.Tests.csproj)
stream_pids=()
# the fuzz suites, each nearly as long as a game suite, follow the game suite of their configuration; the third
# stream runs the rest of both configurations
beside_game=(tests/Game.Tests/Game.Tests.csproj tests/Fuzz.Tests/Fuzz.Tests.csproj)
for i in "${!configs[@]}"; do
  (
    for proj in "${beside_game[@]}"; do
      [ -e "$proj" ] && run_tests "${configs[$i]}" "$proj" "${stream_displays[$i]}"
    done
  ) &
  stream_pids+=($!)
done
(
  for config in "${configs[@]}"; do
    for proj in "${test_projects[@]}"; do
      case " ${beside_game[*]} " in *" $proj "*) continue ;; esac
      run_tests "$config" "$proj" "${stream_displays[2]}"
    done
  done
) &
stream_pids+=($!)
wait "${stream_pids[@]}"

for config in "${configs[@]}"; do
  for proj in "${test_projects[@]}"; do
    name=$(basename "$proj" .csproj)
    log="$out/$name.$config.log"
    took=$(cat "$log.took" 2>/dev/null || echo "?")
    line=$(grep -E "(Passed|Failed)!? +- +Failed: +[0-9]+, Passed: +[0-9]+" "$log" | tail -1)
    if [ -z "$line" ] && grep -q "No test is available" "$log"; then
      echo "$name ($config): no tests yet"
      continue
    fi
    if [ -z "$line" ]; then
      echo "$name ($config): no result (see $log)"
      tail -20 "$log"
      failed=$((failed + 1))
      continue
    fi
    f=$(echo "$line" | sed -E 's/.*Failed: +([0-9]+).*/\1/')
    p=$(echo "$line" | sed -E 's/.*Passed: +([0-9]+).*/\1/')
    passed=$((passed + p))
    failed=$((failed + f))
    echo "$name ($config): $p passed, $f failed (${took} s)"
    # a test host that ends before its tests do reports only those that ran: the rest count as one failure
    if grep -q "Test Run Aborted" "$log"; then
      echo "$name ($config): the run was aborted"
      grep -E "Reason: |^   at " "$log" | head -12
      failed=$((failed + 1))
    fi
    if [ "$f" != 0 ]; then grep -E "^\s+Failed |Error Message" -A3 "$log" | head -60; fi
  done
done

# the program itself: frames in a window through the start-up sequence (its SDK mask waits 0.5 s), and a
# screenshot that must show the sample script's screen
shot="$out/screenshot.png"
# the start-up update, twice on one data folder: the loopback update host first stalls the sample patch halfway
# (the screenshot shows the bar near half), then serves it whole (the run resumes with a ranged request, verifies,
# unpacks, patches and starts the kernel, whose sample screen shows the new resource version and the numbers of the
# three sample sub-packages it then downloads and unpacks while playing)
update_host() {
  rm -f "$out/update-host.log"
  dotnet tools/UpdateServer/bin/Debug/net10.0/UpdateServer.dll --content content "$@" >"$out/update-host.log" 2>&1 &
  host_pid=$!
  host_port=""
  for _ in $(seq 100); do
    host_port=$(sed -n 's/.*listening on 127\.0\.0\.1:\([0-9]*\).*/\1/p' "$out/update-host.log")
    [ -n "$host_port" ] && break
    sleep 0.1
  done
}
# each windowed step is counted on its own line; a failed one shows why (the checker's words, the log's end)
step() {
  local name=$1 log=$2 result=$3
  if [ "$result" = 0 ]; then
    echo "Client $name: 1 passed, 0 failed"
    passed=$((passed + 1))
  else
    echo "Client $name: 0 passed, 1 failed ($(grep -h '^screenshot: ' "$log" 2>/dev/null | tail -n 2 | tr '\n' ' ')see $log)"
    tail -n 15 "$log"
    failed=$((failed + 1))
  fi
}
# the loopback update host is reached directly, whatever proxy the environment names
export no_proxy="127.0.0.1,localhost${no_proxy:+,$no_proxy}" NO_PROXY="127.0.0.1,localhost${NO_PROXY:+,$NO_PROXY}"
# a windowed run that is checked on a picture: the program runs until each awaited line has come into one of the
# logs it is watched by (each for up to $1 seconds), then SIGTERM makes its current frame the screenshot. The check
# then sees the moment it waits for, whatever a loaded machine does to the frames' pace (a count of frames can end
# before the moment, or after a moment that the program times by the clock).
# shot_when SECONDS LOG SHOT "line" ... [-- program options]; the logs watched: LOG and those in $watched
watched=()
shot_when() {
  local wait=$1 log=$2 file=$3 want=() pid ok=0 n w
  shift 3
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do want+=("$1"); shift; done
  [ $# -gt 0 ] && shift
  dotnet src/Client/bin/Debug/net10.0/Client.dll --verbose --frames 1000000 --screenshot "$file" "$@" >"$log" 2>&1 &
  pid=$!
  for w in "${want[@]}"; do
    # "+N": N seconds more, for what the program does with the last line's news (no line tells it)
    case "$w" in +[0-9]*) sleep "${w#+}"; continue ;; esac
    ok=1
    for n in $(seq $((wait * 10))); do
      if grep -qs -- "$w" "$log" "${watched[@]}"; then ok=0; break; fi
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
    if [ "$ok" != 0 ]; then echo "screenshot: no \"$w\" in the logs within $wait s" >>"$log"; break; fi
  done
  kill -TERM "$pid" 2>/dev/null
  # a program that does not end on the signal is stopped after a minute (and the step fails)
  for n in $(seq 600); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" || ok=1
  return "$ok"
}
if [ -n "${DISPLAY:-}" ]; then
  update_host --fault patch_1_0_1.zip=stall@0.5x999
  watched=("$out/update-host.log")
  r=0
  # the host has sent the first half and holds the rest; a second later the bar shows what came (long before the
  # download gives up on the silence, after 5 s)
  shot_when 120 "$out/client-stalled.log" "$out/update-stalled.png" "stalled patch_1_0_1.zip after" +1 -- --data "$out/client-data" \
      --update-server "127.0.0.1:$host_port" \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --update-bar "$out/update-stalled.png" >>"$out/client-stalled.log" 2>&1 || r=1
  kill "$host_pid" 2>/dev/null
  wait "$host_pid" 2>/dev/null
  cat "$out/update-host.log" >>"$out/client-stalled.log"
  step "update stalled halfway" "$out/client-stalled.log" $r
  update_host
  watched=("$out/update-host.log")
  r=0
  # the patch resumed and applied, the sample screen's photo a second in (its warm tint in, and held for a minute),
  # the sub-packages downloaded and unpacked while playing
  shot_when 120 "$out/client.log" "$shot" "res 1.0.1, patch 1.0.1 applied" "photo 1280x720" "PD：All UnZip" -- --data "$out/client-data" \
      --update-server "127.0.0.1:$host_port" \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll "$shot" >>"$out/client.log" 2>&1 || r=1
  for want in "GET /res/patch_1_0_1.zip bytes=[1-9][0-9]*- -> 206" "res 1.0.1, patch 1.0.1 applied" "PD：All UnZip"; do
    grep -q -- "$want" "$out/client.log" "$out/update-host.log" || { echo "screenshot: the logs lack \"$want\"" >>"$out/client.log"; r=1; }
  done
  kill "$host_pid" 2>/dev/null
  wait "$host_pid" 2>/dev/null
  cat "$out/update-host.log" >>"$out/client.log"
  step "update resumed and sample screen" "$out/client.log" $r
  watched=()
  # the frame-rate and memory overlay and the frame read-out, placed and switched on by the sample script: shot once
  # the page has photographed its own moment (its frame 90), the overlay long in place
  r=0
  shot_when 120 "$out/overlay.log" "$out/overlay.png" "overlay: photo" -- --sample overlay --data "$out/overlay-data" \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --overlay "$out/overlay.png" >>"$out/overlay.log" 2>&1 || r=1
  step "overlay" "$out/overlay.log" $r
  # the developer console: the console key opens it, typed lines run (keys sent by xdotool); SIGTERM takes the shot.
  # A run whose shot lacks the answers is tried again (up to three runs), against a slow frame under a busy machine.
  console_run() {
    dotnet src/Client/bin/Debug/net10.0/Client.dll --verbose --frames 3600 --screenshot "$out/console.png" --data "$out/console-data" >"$out/console.log" 2>&1 &
    console_pid=$!
    # past the sample script's photo a second in, whose capture holds a frame
    for _ in $(seq 600); do grep -q "photo 1280x720" "$out/console.log" && break; sleep 0.1; done
    win=$(timeout 10 xdotool search --sync --name '^Client$' | head -1)
    # keys are held across a few frames, so a slow frame under Xvfb cannot swallow a press
    hold() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
    xdotool mousemove --window "$win" 900 600 && sleep 1 && hold grave && sleep 1
    # each line typed and entered, then its answer awaited (the log file is told of each answered line), and a
    # moment for the frames to draw it
    local told="$out/console-data/Debug.Log" n answered
    n=0
    for line in "/?" sys nosuch; do
      xdotool type --delay 60 "$line"; sleep 0.3; hold Return
      n=$((n + 1))
      for _ in $(seq 300); do
        answered=$(grep -c "the console answered a line" "$told" 2>/dev/null)
        [ "${answered:-0}" -ge "$n" ] && break
        kill -0 "$console_pid" 2>/dev/null || break
        sleep 0.1
      done
      sleep 0.3
    done
    # an empty line entered brings the newest lines into view
    hold BackSpace; sleep 0.3; hold Return; sleep 1.5
    kill -TERM "$console_pid" 2>/dev/null
    wait "$console_pid" && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --console "$out/console.png" >>"$out/console.log" 2>&1
  }
  if command -v xdotool >/dev/null 2>&1; then
    r=1
    for attempt in 1 2 3; do
      rm -rf "$out/console-data"
      if console_run; then r=0; break; fi
      echo "console check, attempt $attempt: the shot lacks the console's answers" >>"$out/console-attempts.log"
    done
    step "console" "$out/console.log" $r
  else
    echo "Client console: skipped (xdotool missing)"
  fi
  # the play-through played as a person plays it, by real keys and mouse (xdotool), each step waiting for the
  # program's own log line: Enter, a creator slider dragged (the face changes), the ring and the board clicked,
  # Enter; in the fight, keys typed into the console walk nothing, a click on the J button casts the normal attack,
  # the hero walks into the level's edge and stays on the walkable ground, goes back and fights the waves with J, 1
  # and 2 until the level is won.
  # The won level's panel is left by its button and the run ends with exit code 0.
  # With "defeat" (on a screen that is not the window's size) the run instead checks that the window keeps its size,
  # drags each creator slider where it is drawn, clicks the ring's red with a quick click and sees a red board, kills
  # a wolf that bites with J where the hero is born and puts the guard on with 2, lets the hero fall three times (the
  # wolves stop alive, the defeat panel's "try again" clicked, the hero upright in each new try), wins the fourth try
  # with the hero upright at its settlement, and no error line is printed; then Enter on the won level's panel plays
  # again, and the window destroyed under the program ends it with exit code 0.
  input_run() {
    local mode=${2:-plain} tag=input
    [ "$mode" = defeat ] && tag=input-defeat
    local log="$out/$tag.log" steps="$out/$tag-steps.log" win i x z ground before
    rm -rf "$out/$tag-data" "$out"/$tag-*.xwd
    echo "input: attempt $1" >>"$steps"
    # keys an earlier attempt held when it was stopped are let go (a held key repeats into the next window)
    xdotool keyup j 1 2 d w a s Return grave 2>/dev/null
    dotnet src/Client/bin/Debug/net10.0/Client.dll --verbose --frames 40000 --data "$out/$tag-data" >"$log" 2>&1 &
    input_pid=$!
    # the log's line (a pattern), waited for up to $2 seconds; false when it does not come or the program ended
    seen() { grep -q -- "$1" "$log"; }
    await() {
      local n
      for n in $(seq $((${2:-60} * 10))); do
        seen "$1" && return 0
        kill -0 "$input_pid" 2>/dev/null || return 1
        sleep 0.1
      done
      echo "input: no \"$1\" in ${2:-60} s" >>"$steps"
      return 1
    }
    hold() { xdotool keydown "$1"; sleep "${2:-0.15}"; xdotool keyup "$1"; }
    # a click held across a few frames, as a key is
    press() { xdotool mousemove --window "$win" "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; }
    lines() { grep -c -- "$1" "$log"; }
    # the hero's place as the script tells it once a second, in the log file alone: "x z ground" of the newest line
    told="$out/$tag-data/Debug.Log"
    where() { sed -n 's/.*playthrough: hero at (\([-0-9.]*\), [-0-9.]*, \([-0-9.]*\)), on the walkable ground \([a-z]*\).*/\1 \2 \3/p' "$told" 2>/dev/null | tail -1; }
    # a new line of the hero's place, after the ones told so far
    told_lines() { local c; c=$(grep -c -- "$1" "$told" 2>/dev/null); echo "${c:-0}"; }
    fresh() { local n; n=$(told_lines "playthrough: hero at"); await_count "playthrough: hero at" $((n + ${1:-1})) 10 told_lines; }
    await_count() {
      local n
      for n in $(seq $(($3 * 10))); do
        [ "$(${4:-lines} "$1")" -ge "$2" ] && return 0
        kill -0 "$input_pid" 2>/dev/null || return 1
        sleep 0.1
      done
      return 1
    }
    # whether two of those places lie more than $3 m apart
    moved() { awk -v a="$1" -v b="$2" -v d="$3" 'BEGIN { split(a, p, " "); split(b, q, " "); exit !((p[1] - q[1]) ^ 2 + (p[2] - q[2]) ^ 2 > d * d) }'; }
    # the screen (a window's own dump of the GL picture can come out black), and the window's place on it
    shot() { xwd -silent -root >"$out/$tag-$1.xwd"; }
    # a pixel of the last such picture, at a place in the window: "r g b"
    pixel() { convert "$out/$tag-$1.xwd" -format '%[fx:int(255*p{'"$2"','"$3"'}.r)] %[fx:int(255*p{'"$2"','"$3"'}.g)] %[fx:int(255*p{'"$2"','"$3"'}.b)]' info:; }
    at() { eval "$(xdotool getwindowgeometry --shell "$win")"; echo $((X + $1)) $((Y + $2)) $((X + $3)) $((Y + $4)); }
    # how the hero stands as the program measures its drawn body ("upright" or "fallen", with its up axis, the
    # height its bones reach and its action), from the newest line of its place
    posture() { sed -n 's/.*playthrough: hero at .*, on the walkable ground [a-z]*, \(.*\)/\1/p' "$told" 2>/dev/null | tail -1; }
    upright() {
      case "$(posture)" in
        upright:*) return 0 ;;
        *) echo "input: $1: the hero does not stand upright ($(posture))" >>"$steps"; return 1 ;;
      esac
    }
    # where to walk in the fight: "x z" of the nearest living monster (told with the hero's place), else of the
    # hero's first place
    target() {
      local m
      m=$(sed -n -e 's/.*playthrough: the nearest monster [0-9.]* m away at (\([-0-9.]*\), \([-0-9.]*\)).*/\1 \2/p' \
        -e 's/.*playthrough: no monster living.*/-/p' "$told" 2>/dev/null | tail -1)
      if [ -n "$m" ] && [ "$m" != - ]; then echo "$m"; else echo "${home% *}"; fi
    }
    # the ground direction a key walks (x z), learned by holding it: the camera that follows the hero turns the keys
    # (held again when the hero hardly moved: a bite's reel can take most of a short hold)
    learn() {
      local a b k
      for k in 1 2; do
        fresh || return 1
        a=$(where)
        hold "$1" 0.5
        fresh 2 || return 1
        b=$(where)
        awk -v a="$a" -v b="$b" 'BEGIN { split(a, p, " "); split(b, q, " "); dx = q[1] - p[1]; dz = q[2] - p[2]; l = sqrt(dx * dx + dz * dz)
          if (l < 0.5) exit 1; printf "%.3f %.3f\n", dx / l, dz / l }' && return 0
        echo "input: $1 held half a second moved the hero from ($a) to ($b)" >>"$steps"
      done
      return 1
    }
    # keys towards a place on the ground, a short hold at a time, by the learned directions of D and W
    steer() {
      local tx=$1 tz=$2 k j
      for j in $(seq 12); do
        fresh || return 1
        k=$(awk -v at="$(where)" -v tx="$tx" -v tz="$tz" -v d="$dir_d" -v w="$dir_w" 'BEGIN {
          split(at, p, " "); split(d, D, " "); split(w, W, " "); dx = tx - p[1]; dz = tz - p[2]
          if (dx * dx + dz * dz < 0.8) { print "-"; exit }
          best = -1e9; n = split("d a w s", keys, " ")
          for (i = 1; i <= n; i++) {
            s = (i <= 2 ? 1 : 1); ux = (i <= 2 ? D[1] : W[1]); uz = (i <= 2 ? D[2] : W[2]); if (i % 2 == 0) { ux = -ux; uz = -uz }
            v = dx * ux + dz * uz; if (v > best) { best = v; key = keys[i] } }
          t = best / 5; if (t > 1.5) t = 1.5; if (t < 0.1) t = 0.1; printf "%s %.2f\n", key, t }')
        [ "$k" = "-" ] && return 0
        hold ${k% *} ${k#* }
      done
    }
    await "playthrough: step 1 done" 120 || return 1
    win=$(timeout 10 xdotool search --sync --name '^Client$' | head -1)
    [ -n "$win" ] || return 1
    xdotool mousemove --window "$win" 640 700
    sleep 0.5
    hold Return
    await "creator: board rebuilt" 30 || return 1
    # the window keeps its own size whatever the screen's
    eval "$(xdotool getwindowgeometry --shell "$win")"
    if [ "$WIDTH" != 1280 ] || [ "$HEIGHT" != 720 ]; then echo "input: the window is ${WIDTH}x$HEIGHT, not 1280x720" >>"$steps"; return 1; fi
    # the head drawn and its first blink past
    sleep 2
    shot face-before
    # the jaw slider (960 to 1200 across, 160 down) dragged from its middle to its right end
    xdotool mousemove --window "$win" 1080 160 mousedown 1
    for x in 1100 1130 1160 1190 1215; do sleep 0.1; xdotool mousemove --window "$win" "$x" 162; done
    sleep 0.2
    xdotool mouseup 1
    await "creator: slider 1 at 1.00" 10 || return 1
    sleep 1
    shot face-after
    dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --changed "$out/$tag-face-before.xwd" "$out/$tag-face-after.xwd" $(at 170 200 430 350) >>"$steps" 2>&1 || return 1
    if [ "$mode" = defeat ]; then
      # the chin's and the brows' sliders (50 and 100 below the jaw's) dragged to their left ends where they are drawn
      for i in 2 3; do
        xdotool mousemove --window "$win" 1080 $((110 + 50 * i)) mousedown 1
        for x in 1050 1010 980 955; do sleep 0.1; xdotool mousemove --window "$win" "$x" $((111 + 50 * i)); done
        sleep 0.2
        xdotool mouseup 1
        await "creator: slider $i at 0.00" 10 || return 1
        sleep 0.3
      done
      # the ring's red (right of its centre 490, 560) by one quick click: the board becomes red (its top right corner at 918, 432, under the marker)
      before=$(lines "creator: colour chosen")
      xdotool mousemove --window "$win" 590 560 click 1
      await_count "creator: colour chosen" $((before + 1)) 10 || return 1
      sleep 0.5
      shot board
      local px
      px=$(at 900 452 0 0)
      read -r x z ground <<<"$(pixel board ${px% * *})"
      if [ "${x:-0}" -lt 200 ] || [ "${z:-255}" -gt 60 ] || [ "${ground:-255}" -gt 60 ]; then echo "input: the ring's red made a board of ($x, $z, $ground)" >>"$steps"; return 1; fi
      echo "input: the ring's red made a red board ($x, $z, $ground)" >>"$steps"
    else
      # a hue on the ring (its centre 490, 560; the ring 73 to 128 from it), then a colour on the board (662 to 918, 432 to 688)
      press 590 560
      await "creator: colour chosen" 10 || return 1
    fi
    before=$(lines "creator: colour chosen")
    press 860 480
    await_count "creator: colour chosen" $((before + 1)) 10 || return 1
    xdotool mousemove --window "$win" 640 700
    hold Return
    await "playthrough: step 4 done" 120 || return 1
    if [ "$mode" = defeat ]; then
      # where the hero is born, keys alone (nothing picks its target or turns it), once the wolves have gathered and
      # bitten it a few times: J pressed as a bite lands (the hero reels, and the other wolves bite meanwhile) until
      # a press is accepted, and that press kills a wolf; then 2 as a bite lands puts the guard on the hero. (1's
      # whirlwind would clear the wolves that are to make the hero fall.)
      fresh || return 1
      local born key n bites casts
      born=$(where)
      await_count "level: hero bitten at frame" 3 60 || { echo "input: no wolf bit the hero where it was born" >>"$steps"; return 1; }
      for key in j 2; do
        for n in $(seq 10); do
          bites=$(lines "level: hero bitten at frame")
          await_count "level: hero bitten at frame" $((bites + 1)) 4
          casts=$(lines "playthrough: cast [a-z0-9 ]* -> 0")
          hold "$key"
          await_count "playthrough: cast [a-z0-9 ]* -> 0" $((casts + 1)) 2 && break
        done
        if [ "$key" = j ] && ! await_count "playthrough: monster [0-9]* killed" 1 4; then
          echo "input: J accepted where the hero was born ($(grep -o "cast normal [0-9]* -> 0" "$log" | tail -1)) hurt no wolf" >>"$steps"
          return 1
        fi
      done
      grep -o "playthrough: cast [a-z0-9 ]* -> [0-9]*" "$log" | sed 's/^playthrough: /input: keys where the hero was born: /' >>"$steps"
      if ! seen "playthrough: first hit: " || ! await "playthrough: buff 20101 " 4; then
        echo "input: J and 2 where the hero was born: no hit of the hero's, or no guard on it" >>"$steps"
        return 1
      fi
      fresh || return 1
      if moved "$born" "$(where)" 0.3; then echo "input: the hero left where it was born ($born, then $(where))" >>"$steps"; return 1; fi
      echo "input: where the hero was born ($born), its keys killed a wolf that bit it ($(grep -o "monster [0-9]* killed ([0-9]* so far)" "$log" | tail -1)) and put the guard on it" >>"$steps"
      shot keys-kill
      # nothing fights the wolves: the hero falls, the wolves stop standing and alive, and the defeat panel offers
      # another try, taken by a quick click; three times, each try entered as new with the hero standing upright
      local t
      for t in 1 2 3; do
        # (the first fall, under the guard and with a wolf or more killed, has taken two and a half minutes)
        await_count "playthrough: step 6: level [0-9]* lost, defeat panel shown" "$t" 300 || return 1
        sleep 0.5
        shot "defeat-$t"
        if [ "$(told_lines "halted: [1-9][0-9]* monsters stand alive")" -lt "$t" ]; then
          echo "input: at defeat $t the wolves did not stop standing and alive" >>"$steps"; return 1
        fi
        # the only deaths posted are of the wolves the hero killed (the keys' kills where it was born)
        if [ "$(told_lines "PostEvent,name=Play_Sample_Death")" -gt "$(told_lines "playthrough: monster [0-9]* killed")" ]; then
          echo "input: at defeat $t the wolves posted their death" >>"$steps"; return 1
        fi
        read -r x z <<<"$(sed -n 's/.*defeat panel: .*Try again (Enter) at (\([0-9]*\), \([0-9]*\)).*/\1 \2/p' "$log" | tail -1)"
        [ -n "$x" ] || return 1
        xdotool mousemove --window "$win" "$x" "$z" click 1
        await "playthrough: trying the level again (try $((t + 1)))" 10 || return 1
        await_count "playthrough: step 4 done" $((t + 1)) 120 || return 1
        fresh 2 || return 1
        upright "try $((t + 1))" || return 1
        shot "try-$((t + 1))"
      done
    fi
    fresh || return 1
    local home dir_d dir_w
    home=$(where)
    # a key that a wolf in the way holds back is learned from its opposite, as a person turns the other way; a hero
    # that the wolves hold in a ring clears them with the whirlwind and J first
    learn_axis() {
      local v k
      for k in 1 2; do
        v=$(learn "$1") && { echo "$v"; return 0; }
        v=$(learn "$2") && { awk -v v="$v" 'BEGIN { split(v, p, " "); printf "%.3f %.3f\n", -p[1], -p[2] }'; return 0; }
        [ "$k" = 1 ] || break
        echo "input: neither $1 nor $2 walks the hero: the whirlwind and J, and the keys again" >>"$steps"
        hold 1; sleep 0.4; hold j; sleep 0.4; hold j; sleep 0.4
      done
      return 1
    }
    dir_d=$(learn_axis d a) && dir_w=$(learn_axis w s) || { echo "input: the keys D and W (nor A and S) do not walk the hero" >>"$steps"; return 1; }
    echo "input: D walks the hero along ($dir_d), W along ($dir_w)" >>"$steps"
    if [ "$mode" != defeat ]; then
    # the console takes the keys: a held D types into it and walks nothing
    hold grave
    await "the developer console opened" 10 || return 1
    fresh || return 1
    before=$(where)
    xdotool keydown d
    sleep 1.5
    xdotool type --delay 80 "dddd"
    xdotool keyup d
    fresh 2 || return 1
    if moved "$before" "$(where)" 0.3; then echo "input: the hero moved while the console had the keys ($before, then $(where))" >>"$steps"; return 1; fi
    hold grave
    await "the developer console closed" 10 || return 1
    # the fight screen's J button, clicked where it is drawn, casts the normal attack as J does (and walks nothing)
    local jx jz casts
    read -r jx jz <<<"$(sed -n 's/.*buttons: J at (\([0-9]*\), \([0-9]*\)).*/\1 \2/p' "$log" | tail -1)"
    [ -n "$jx" ] || { echo "input: the fight screen tells no place of its J button" >>"$steps"; return 1; }
    casts=$(lines "playthrough: cast normal ")
    fresh || return 1
    before=$(where)
    press "$jx" "$jz"
    if ! await_count "playthrough: cast normal " $((casts + 1)) 5; then
      echo "input: a click on the J button at ($jx, $jz) cast nothing" >>"$steps"; return 1
    fi
    fresh || return 1
    if moved "$before" "$(where)" 0.3; then echo "input: the click on the J button walked the hero ($before, then $(where))" >>"$steps"; return 1; fi
    echo "input: a click on the J button at ($jx, $jz) cast the normal attack" >>"$steps"
    fi
    # into the level's edge: held right until the hero stops, and it stands on the walkable ground there (a second
    # try plays as the first: the wolves follow the hero there instead of all biting it where it stood up)
    xdotool keydown d
    fresh 6
    before=$(where)
    fresh 2
    xdotool keyup d
    read -r x z ground <<<"$(where)"
    if [ "$ground" != true ] || moved "$before" "$(where)" 0.2; then
      echo "input: at the edge the hero is at $(where) (a second before $before)" >>"$steps"
      return 1
    fi
    echo "input: the hero stopped at the level's edge at ($x, $z), on the walkable ground" >>"$steps"
    # the fight: to the nearest living monster (as the script tells it once a second), else back where the hero
    # stood, where the next wave's volume appears; J, 1 and 2 there, until the level is won (a hero that falls in
    # this fight ends the attempt at once, with what the fight's lines tell)
    local falls
    falls=$(lines "playthrough: step 5: the hero fell")
    for i in $(seq 60); do
      seen "playthrough: step 5 done" && break
      if [ "$(lines "playthrough: step 5: the hero fell")" -gt "$falls" ]; then
        echo "input: the hero fell in the fight that was to win the level" >>"$steps"
        return 1
      fi
      steer $(target)
      for _ in 1 2 3; do hold j; sleep 0.2; hold 1; sleep 0.2; hold 2; sleep 0.2; done
    done
    await "playthrough: step 6 done" 10 || return 1
    # the hero that won stands upright in the settlement's picture
    fresh || return 1
    upright "the settlement" || return 1
    # a run of tries prints no error line
    if [ "$mode" = defeat ] && grep -q '^Error: ' "$log"; then
      echo "input: error lines were printed: $(grep '^Error: ' "$log" | head -3)" >>"$steps"; return 1
    fi
    # the settlement on screen, and its way on: its two buttons, play again and leave
    sleep 1
    shot won
    read -r x z <<<"$(sed -n 's/.*settlement panel: Play again (Enter) at ([0-9]*, [0-9]*), Leave (Esc) at (\([0-9]*\), \([0-9]*\)).*/\1 \2/p' "$log" | tail -1)"
    [ -n "$x" ] || { echo "input: the settlement panel offers no way on" >>"$steps"; return 1; }
    local code=0
    if [ "$mode" = defeat ]; then
      # Enter plays the level again; then the window is destroyed under the program (as a window manager's kill or
      # a logout does): the quit step runs and the exit code is 0
      before=$(lines "playthrough: step 4 done")
      hold Return
      await "playthrough: playing the level again (try [0-9]*)" 10 || return 1
      await_count "playthrough: step 4 done" $((before + 1)) 120 || return 1
      sleep 1
      xdotool windowclose "$win"
      wait "$input_pid" || code=$?
      if [ "$code" != 0 ] || ! grep -q "the window is gone; quitting" "$told" || ! grep -q "OnApplicationQuit after" "$told"; then
        echo "input: the destroyed window ended the run with exit code $code" >>"$steps"
        return 1
      fi
      echo "input: played again from the settlement panel; the destroyed window quit the game with exit code 0" >>"$steps"
    else
      # its leave button, clicked: the game closes as a close of its window does
      xdotool mousemove --window "$win" "$x" "$z" click 1
      await "playthrough: left the won level; the game closes" 10 || return 1
      wait "$input_pid" || code=$?
      if [ "$code" != 0 ] || ! grep -q "OnApplicationQuit after" "$told"; then
        echo "input: leaving from the settlement panel ended the run with exit code $code" >>"$steps"
        return 1
      fi
      echo "input: left from the settlement panel with exit code 0" >>"$steps"
    fi
  }
  # after a failed attempt: the game's newest lines of the fight and of the hero's place with the steps, the program
  # stopped, and the attempt's log and data folder kept beside the next attempt's
  failed_attempt() {
    grep -hE "playthrough: (cast|monster [0-9]* killed|step [0-9]|hero at|the nearest monster|no monster)|level: hero bitten" \
      "$out/$1-data/Debug.Log" 2>/dev/null | tail -n 14 | sed -E 's/^\[[0-9]+ ([0-9:.]+)\][^:]*:/input: game \1 /' | cut -c1-200 >>"$out/$1-steps.log"
    kill "$input_pid" 2>/dev/null
    wait "$input_pid" 2>/dev/null
    rm -rf "$out/$1-data-attempt-$2"
    mv "$out/$1-data" "$out/$1-data-attempt-$2" 2>/dev/null
    cp "$out/$1.log" "$out/$1-attempt-$2.log" 2>/dev/null
  }
  if command -v xdotool >/dev/null 2>&1 && command -v xwd >/dev/null 2>&1; then
    r=1
    rm -f "$out/input-steps.log"
    # a second run against a stall of a busy machine (each waits for the program's lines, not for the clock)
    for attempt in 1 2; do
      if input_run "$attempt"; then r=0; break; fi
      failed_attempt input "$attempt"
    done
    cat "$out/input-steps.log" >>"$out/input.log"
    step "played by real keys and mouse" "$out/input.log" $r
    # again on a 1280x800 screen: the window keeps its size and every control answers where it is drawn; the hero falls
    # and the second try is won
    tall=""
    for n in $(seq 200 260); do
      if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
        Xvfb ":$n" -screen 0 1280x800x24 -nolisten tcp >"$out/xvfb-tall.log" 2>&1 &
        tall=$!
        stream_xvfb+=($tall)
        wait_display "$n"
        break
      fi
    done
    r=1
    rm -f "$out/input-defeat-steps.log"
    if [ -n "$tall" ]; then
      for attempt in 1 2; do
        if DISPLAY=":$n" input_run "$attempt" defeat; then r=0; break; fi
        failed_attempt input-defeat "$attempt"
      done
      kill "$tall" 2>/dev/null
    fi
    cat "$out/input-defeat-steps.log" >>"$out/input-defeat.log" 2>/dev/null
    step "lost and won again on a 1280x800 screen" "$out/input-defeat.log" $r
  else
    echo "Client played by real keys and mouse: skipped (xdotool or xwd missing)"
  fi
else
  echo "Client screenshot: no display (Xvfb missing); 0 passed, 1 failed"
  failed=$((failed + 1))
fi

echo "$passed passed, $failed failed"
[ "$failed" = 0 ]
