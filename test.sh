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
# keys typed into the running program's window (the console run, the hero's walk test)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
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
test_projects=(tests/*.Tests/*.Tests.csproj)
stream_pids=()
for i in "${!configs[@]}"; do
  run_tests "${configs[$i]}" tests/Game.Tests/Game.Tests.csproj "${stream_displays[$i]}" &
  stream_pids+=($!)
done
(
  for config in "${configs[@]}"; do
    for proj in "${test_projects[@]}"; do
      [ "$proj" = tests/Game.Tests/Game.Tests.csproj ] || run_tests "$config" "$proj" "${stream_displays[2]}"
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
if [ -n "${DISPLAY:-}" ]; then
  update_host --fault patch_1_0_1.zip=stall@0.5x999
  r=0
  timeout 120 dotnet src/Client/bin/Debug/net10.0/Client.dll --frames 200 --screenshot "$out/update-stalled.png" --data "$out/client-data" \
      --update-server "127.0.0.1:$host_port" >"$out/client-stalled.log" 2>&1 \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --update-bar "$out/update-stalled.png" >>"$out/client-stalled.log" 2>&1 || r=1
  kill "$host_pid" 2>/dev/null
  wait "$host_pid" 2>/dev/null
  cat "$out/update-host.log" >>"$out/client-stalled.log"
  step "update stalled halfway" "$out/client-stalled.log" $r
  update_host
  r=0
  timeout 120 dotnet src/Client/bin/Debug/net10.0/Client.dll --frames 360 --screenshot "$shot" --data "$out/client-data" \
      --update-server "127.0.0.1:$host_port" >"$out/client.log" 2>&1 \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll "$shot" >>"$out/client.log" 2>&1 || r=1
  for want in "GET /res/patch_1_0_1.zip bytes=[1-9][0-9]*- -> 206" "res 1.0.1, patch 1.0.1 applied" "PD：All UnZip"; do
    grep -q -- "$want" "$out/client.log" "$out/update-host.log" || { echo "screenshot: the logs lack \"$want\"" >>"$out/client.log"; r=1; }
  done
  kill "$host_pid" 2>/dev/null
  wait "$host_pid" 2>/dev/null
  cat "$out/update-host.log" >>"$out/client.log"
  step "update resumed and sample screen" "$out/client.log" $r
  # the frame-rate and memory overlay and the frame read-out, placed and switched on by the sample script
  r=0
  timeout 120 dotnet src/Client/bin/Debug/net10.0/Client.dll --sample overlay --frames 120 --screenshot "$out/overlay.png" --data "$out/overlay-data" >"$out/overlay.log" 2>&1 \
    && dotnet tools/ShotCheck/bin/Debug/net10.0/ShotCheck.dll --overlay "$out/overlay.png" >>"$out/overlay.log" 2>&1 || r=1
  step "overlay" "$out/overlay.log" $r
  # the developer console: the console key opens it, typed lines run (keys sent by xdotool); SIGTERM takes the shot.
  # A run whose shot lacks the answers is tried again (up to three runs), against a slow frame under a busy machine.
  console_run() {
    dotnet src/Client/bin/Debug/net10.0/Client.dll --frames 3600 --screenshot "$out/console.png" --data "$out/console-data" >"$out/console.log" 2>&1 &
    console_pid=$!
    # past the sample script's photo a second in, whose capture holds a frame
    for _ in $(seq 600); do grep -q "photo 1280x720" "$out/console.log" && break; sleep 0.1; done
    win=$(timeout 10 xdotool search --sync --name '^Client$' | head -1)
    # keys are held across a few frames, so a slow frame under Xvfb cannot swallow a press
    hold() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
    xdotool mousemove --window "$win" 900 600 && sleep 1 && hold grave && sleep 1
    for line in "/?" sys nosuch; do xdotool type --delay 60 "$line"; sleep 0.3; hold Return; sleep 0.8; done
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
else
  echo "Client screenshot: no display (Xvfb missing); 0 passed, 1 failed"
  failed=$((failed + 1))
fi

echo "$passed passed, $failed failed"
[ "$failed" = 0 ]
